namespace Wendhold.Publisher;

/// <summary>Which of the publisher's server environments a service talks to.</summary>
public enum VantabelEnvironment
{
    Development = 0,
    Production = 1,
}
