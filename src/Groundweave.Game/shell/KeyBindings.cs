using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The player's keys for driving and exploring, kept in stored settings; the arrows and a gamepad work beside them.</summary>
/// <remarks>Main thread. A key given to one action is taken from any other action of the same mode (driving or exploring).</remarks>
public static class KeyBindings
{
    public const string KeyPrefix = "Options.Key.";

    private static readonly GameAction[] all = Enum.GetValues<GameAction>();
    private static readonly KeyCode[] keys = new KeyCode[all.Length];

    public static IReadOnlyList<GameAction> Actions => all;

    /// <summary>The key an action has at first and after restoring the defaults.</summary>
    public static KeyCode DefaultKey(GameAction action) => action switch
    {
        GameAction.Gas => KeyCode.W,
        GameAction.Brake => KeyCode.S,
        GameAction.SteerLeft => KeyCode.A,
        GameAction.SteerRight => KeyCode.D,
        GameAction.HandBrake => KeyCode.Space,
        GameAction.ShiftUp => KeyCode.LeftShift,
        GameAction.ShiftDown => KeyCode.LeftControl,
        GameAction.Restart => KeyCode.R,
        GameAction.ResetCar => CarReset.ResetKey,
        GameAction.FlyForward => KeyCode.W,
        GameAction.FlyBack => KeyCode.S,
        GameAction.FlyLeft => KeyCode.A,
        GameAction.FlyRight => KeyCode.D,
        GameAction.FlyFast => KeyCode.LeftShift,
        GameAction.KnockTreesLoose => KeyCode.Space,
        _ => KeyCode.None,
    };

    /// <summary>What the options screen calls the action.</summary>
    public static string DisplayName(GameAction action) => action switch
    {
        GameAction.Gas => "Accelerate",
        GameAction.Brake => "Brake / reverse",
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.HandBrake => "Hand brake",
        GameAction.ShiftUp => "Shift up",
        GameAction.ShiftDown => "Shift down",
        GameAction.Restart => "Restart",
        GameAction.ResetCar => "Car back on its wheels",
        GameAction.FlyForward => "Fly forward",
        GameAction.FlyBack => "Fly back",
        GameAction.FlyLeft => "Fly left",
        GameAction.FlyRight => "Fly right",
        GameAction.FlyFast => "Fly fast",
        GameAction.KnockTreesLoose => "Knock trees loose",
        _ => action.ToString(),
    };

    public static bool IsDriving(GameAction action) => action < GameAction.FlyForward;

    /// <summary>The key bound to <paramref name="action"/>.</summary>
    public static KeyCode KeyOf(GameAction action)
    {
        EnsureLoaded();
        return keys[(int)action];
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> and stores it; an action of the same mode that had it gets the key the action had.</summary>
    /// <remarks>Keys that menus need (Escape, Enter, the arrows, F11, F12) cannot be bound; the call then changes nothing and returns false.</remarks>
    public static bool Bind(GameAction action, KeyCode key)
    {
        if (!IsBindable(key))
        {
            return false;
        }

        EnsureLoaded();
        KeyCode previous = keys[(int)action];
        foreach (GameAction other in all)
        {
            if (other != action && IsDriving(other) == IsDriving(action) && keys[(int)other] == key)
            {
                Store(other, previous);
            }
        }

        Store(action, key);
        return true;
    }

    public static void RestoreDefaults()
    {
        foreach (GameAction action in all)
        {
            Store(action, DefaultKey(action));
        }
    }

    public static bool IsBindable(KeyCode key) => key is not (KeyCode.None or KeyCode.Escape or KeyCode.Return or KeyCode.UpArrow or KeyCode.DownArrow
        or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.F11 or KeyCode.F12 or KeyCode.Tab) && key < KeyCode.GamepadA;

    /// <summary>A short name for the key, as the options screen shows it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.Space => "Space",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    private static void Store(GameAction action, KeyCode key)
    {
        keys[(int)action] = key;
        StoredSettings.SetInt(KeyPrefix + action, (int)key);
    }

    private static void EnsureLoaded()
    {
        // Read again for every engine: a new start of the game may bring other stored settings.
        if (loaded && ReferenceEquals(loadedFor, GameEngine.Current))
        {
            return;
        }

        loaded = true;
        loadedFor = GameEngine.Current;
        foreach (GameAction action in all)
        {
            int stored = StoredSettings.GetInt(KeyPrefix + action, (int)DefaultKey(action));
            keys[(int)action] = Enum.IsDefined((KeyCode)stored) && IsBindable((KeyCode)stored) ? (KeyCode)stored : DefaultKey(action);
        }
    }

    private static GameEngine? loadedFor;
    private static bool loaded;
}
