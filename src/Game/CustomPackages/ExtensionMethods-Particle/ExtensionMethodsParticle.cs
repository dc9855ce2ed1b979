using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

public static class ExtensionMethodsParticle
{
    /// <summary>Gives the particle system one start colour.</summary>
    public static void SetColor(this ParticleEmitter particleSystem, Color color)
    {
        if (particleSystem is not null) particleSystem.startColor = color;
    }
}
