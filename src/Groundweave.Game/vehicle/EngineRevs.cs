using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>How the engine sound's pitch and volume move; the pitch doubles as the engine's rev state.</summary>
internal static class EngineRevs
{
    /// <summary>The rev limiter acts at this share of the car's pitch scale.</summary>
    public const float LimiterShare = 0.97f;

    /// <summary>One step with the clutch held: revs fall while rolling, blip against the limiter with gas at a standstill.</summary>
    public static void WhileShifting(ref float pitch, ref float volume, int speed, bool gas)
    {
        if (speed > 5)
        {
            volume = Mathf.Lerp(volume, 0.5f, 0.2f);
            pitch = Mathf.Lerp(pitch, 0.1f, 0.02f);
        }
        else if (gas)
        {
            volume = Mathf.Lerp(volume, 1f, 0.25f);
            pitch = pitch < 0.97f ? pitch + 0.03f : pitch - 0.185f;
        }
        else
        {
            volume = Mathf.Lerp(volume, 0.5f, 0.25f);
            if (pitch > 0.1f)
            {
                pitch -= 0.01f;
            }
        }
    }

    /// <summary>One step with the clutch engaged: the pitch follows the driven wheels' rpm within the gear.</summary>
    public static float Engaged(float pitch, int gear, bool gas, float rpm, int gearTopSpeed, float enginePitch)
    {
        if (gear == 0 && gas && MathF.Abs(rpm) < 130f)
        {
            // Pulling away in first: the note rises as the wheels start to turn.
            float launch = 0.9f / (rpm / 130f + 1f);
            return Mathf.Clamp(Mathf.Lerp(pitch, launch, 0.05f), 0.1f, 1f);
        }

        float target = (MathF.Abs(rpm / (gearTopSpeed * 10)) + 0.1f) * enginePitch;
        return Mathf.Clamp(Mathf.Lerp(pitch, target, 0.1f), 0.1f, 1f);
    }

    public static bool AtLimiter(float pitch, float enginePitch) => pitch / enginePitch >= LimiterShare;
}
