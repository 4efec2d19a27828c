namespace Groundweave.Engine;

/// <summary>Where input comes from: the window's devices, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> with the state of the devices now. Called once per frame, first.</summary>
    void Poll(InputFrame frame);
}
