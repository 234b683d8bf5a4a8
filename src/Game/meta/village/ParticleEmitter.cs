using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;

namespace Brakmoor.Meta;

/// <summary>The coins that fly from the village to the gold counter when the buildings' income is paid.</summary>
public sealed class ParticleEmitter : Component
{
    public UIParticleEmitter?[]? particleEffects;

    public void EmitParticles()
    {
        if (particleEffects is null || particleEffects.Length == 0)
        {
            Log.Warning("[ParticleEmitter] No particle images assigned!");
            return;
        }
        foreach (var effect in particleEffects)
            if (effect && effect!.GameObject.ActiveInHierarchy) effect.Play();
    }
}
