namespace Groundweave.Engine;

/// <summary>Moves the playback position of every playing source on once per frame.</summary>
internal sealed class AudioClock : IEngineSubsystem
{
    public AudioClock() => AudioSource.all.Clear();

    public int Order => 100;

    public void PhysicsStep(float deltaTime)
    {
    }

    public void LateFrame()
    {
        float dt = Time.deltaTime;
        foreach (AudioSource source in AudioSource.all.items)
        {
            source.Advance(dt);
        }
    }

    public void Shutdown() => AudioSource.all.Clear();
}
