using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>How the social package is set up: which environment's endpoints every request uses.</summary>
public sealed class SocialConfig
{
    public readonly VantabelEnvironment vantabelEnvironment;

    public SocialConfig(VantabelEnvironment vantabelEnvironment) => this.vantabelEnvironment = vantabelEnvironment;
}
