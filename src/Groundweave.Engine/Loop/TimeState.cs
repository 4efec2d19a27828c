/*
 * Keeps the engine's clocks; BeginFrame turns one real frame duration into capped, scaled time and
 * leaves fixedTime, accumulator and inFixedTimeStep untouched.
 */
namespace Groundweave.Engine;

/// <summary>The clocks of one running engine.</summary>
internal sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public float maximumDeltaTime = 1f / 3f;
    public double time;
    public double fixedTime;
    public double unscaledTime;
    public double realtimeSinceStartup;
    public int frameCount;
    public bool inFixedTimeStep;
    public double accumulator;

    public void BeginFrame(float realDelta)
    {
        realDelta = MathF.Max(0f, realDelta);
        frameCount++;
        realtimeSinceStartup += realDelta;
        // Only realtimeSinceStartup gets the full duration: a 1 s frame at the defaults adds 1/3 s
        // to unscaledTime and time.
        unscaledDeltaTime = MathF.Min(realDelta, maximumDeltaTime);
        unscaledTime += unscaledDeltaTime;
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
    }
}
