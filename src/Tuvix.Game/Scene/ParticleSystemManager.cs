using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;

namespace Tuvix.Scene;

/// <summary>
/// An effect group: the particle effects under its node, played, paused, resumed and stopped together.
/// Showing the group plays its effects from the start and hiding it stops them, as effects that play
/// when they appear.
/// </summary>
public sealed class ParticleSystemManager : Behaviour
{
    public List<ParticleEffect> particleSystems = new();

    public bool PlayOnEnable = true;

    protected override void Awake() => particleSystems.AddRange(GetComponentsInChildren<ParticleEffect>(true));

    protected override void OnEnable()
    {
        if (PlayOnEnable) ReStartAll();
    }

    protected override void OnDisable()
    {
        foreach (var ps in particleSystems)
        {
            if (!ps.IsDestroyed) ps.Stop(clear: true);
        }
    }

    public void PlayAll()
    {
        foreach (var ps in particleSystems) ps.Play();
    }

    public void PauseAll()
    {
        foreach (var ps in particleSystems)
        {
            if (ps.IsPlaying) ps.Pause();
        }
    }

    public void ResumeAll()
    {
        foreach (var ps in particleSystems) ps.Resume();
    }

    public void StopAll()
    {
        foreach (var ps in particleSystems) ps.Stop();
    }

    public void ReStartAll()
    {
        foreach (var ps in particleSystems)
        {
            ps.Stop(clear: true);
            ps.Play();
        }
    }

    public void PlayParticleSystem(ParticleEffect ps)
    {
        if (!ps.IsPlaying) ps.Play();
    }

    public void StopParticleSystem(ParticleEffect ps) => ps.Stop();

    public void PauseParticleSystem(ParticleEffect ps) => ps.Pause();

    public void ResumeParticleSystem(ParticleEffect ps) => ps.Resume();
}
