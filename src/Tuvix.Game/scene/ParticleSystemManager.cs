/*
 * Gathers the effects below its node once, in Awake, and forwards each group call to them in list
 * order. Before Awake the list is empty and group calls do nothing. Effects added under the node
 * later must be put in the list by hand.
 */
using Tuvix.Engine;

namespace Tuvix;

/// <summary>An effect group: the particle effects under its node, played, paused, resumed and stopped together.</summary>
public sealed class ParticleSystemManager : Behaviour
{
    public List<IParticleEffect> particleSystems = new();

    protected override void Awake() => particleSystems.AddRange(GetComponentsInChildren<IParticleEffect>(true));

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
            ps.Stop();
            ps.Play();
        }
    }

    public void PlayParticleSystem(IParticleEffect ps)
    {
        // A paused BurstEffect reports that it is not playing, so this restarts it from zero
        // rather than resuming it.
        if (!ps.IsPlaying) ps.Play();
    }

    public void StopParticleSystem(IParticleEffect ps) => ps.Stop();

    public void PauseParticleSystem(IParticleEffect ps) => ps.Pause();

    public void ResumeParticleSystem(IParticleEffect ps) => ps.Resume();
}
