using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// A particle effect advanced by exactly one physics step at every physics step, so it looks the same at any frame
/// rate and follows the time scale the way physics does.
/// </summary>
public class FixedTimeParticleSystem : Component
{
    public ParticleSystem? ps;
    public bool playing;

    protected override void Awake()
    {
        // only this component advances the effect
        ps?.SetTimeMode(ParticleTimeMode.Manual, withChildren: true);
    }

    public void Play()
    {
        if (!ps.IsAlive()) return;
        ps.SetTimeMode(ParticleTimeMode.Manual, withChildren: true);
        ps.Simulate(0f, withChildren: true, restart: true);
        playing = true;
    }

    public void Stop() => playing = false;

    protected override void FixedUpdate()
    {
        if (playing && ps.IsAlive()) ps.Simulate(Time.FixedDeltaTime, withChildren: true, restart: false);
    }
}
