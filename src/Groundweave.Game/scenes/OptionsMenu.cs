using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The options screen: pages of display, quality, sound, control and key settings, each applied and stored as it changes.</summary>
/// <remarks>
/// Opened over a menu, which it hides while it is open and shows again when it closes (Back, or Esc). A key binding waits for
/// the next key with <see cref="Input.keysCaptured"/> set, so neither the menus nor the hotkeys take it; Esc gives up waiting.
/// </remarks>
public class OptionsMenu : Behaviour
{
    /// <summary>The screen's root, switched on and off.</summary>
    public GameObject? root;

    public Button[] tabs = [];
    public GameObject[] pages = [];
    public Text? hint;

    /// <summary>Each puts one widget back in step with the stored options.</summary>
    public readonly List<Action> refreshers = new();

    public readonly Dictionary<GameAction, Button> keyButtons = new();

    private GameObject? hidden;
    private int page;
    private GameAction? waitingFor;
    private int waitFrom;

    public bool isOpen => root is not null && root.activeSelf;

    /// <summary>Shows the screen on its first page, hiding <paramref name="menu"/> until it closes.</summary>
    public void Open(GameObject? menu)
    {
        hidden = menu;
        hidden?.SetActive(false);
        root?.SetActive(true);
        ShowPage(page);
        Refresh();
    }

    public void Close()
    {
        StopWaiting();
        root?.SetActive(false);
        hidden?.SetActive(true);
        hidden = null;
    }

    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, Math.Max(0, pages.Length - 1));
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == page);
            if (i < tabs.Length)
            {
                tabs[i].color = i == page ? WidgetKit.Accent : WidgetKit.ButtonFace;
            }
        }

        Say("");
    }

    /// <summary>Puts every widget back in step with the stored options.</summary>
    public void Refresh()
    {
        foreach (Action refresh in refreshers)
        {
            refresh();
        }

        foreach ((GameAction action, Button button) in keyButtons)
        {
            button.label = waitingFor == action ? "Press a key..." : KeyBindings.KeyName(KeyBindings.KeyOf(action));
        }
    }

    /// <summary>Waits for the next key, which then drives <paramref name="action"/>.</summary>
    public void WaitForKey(GameAction action)
    {
        waitingFor = action;
        waitFrom = Time.frameCount + 1;
        Input.keysCaptured = true;
        Say("Press the new key for " + KeyBindings.DisplayName(action) + ", or Esc to keep the old one.");
        Refresh();
    }

    public void RestoreKeys()
    {
        KeyBindings.RestoreDefaults();
        Say("The keys are back to their first settings.");
        Refresh();
    }

    /// <summary>Stores a changed option, hands it to the engine and updates the widgets.</summary>
    public void Changed(bool window = false)
    {
        GameOptions.Apply(window);
        Refresh();
    }

    public void Say(string text)
    {
        if (hint is not null)
        {
            hint.text = text;
        }
    }

    protected override void Update()
    {
        if (waitingFor is not GameAction action || Time.frameCount < waitFrom)
        {
            return;
        }

        KeyCode key = Input.firstKeyDown;
        if (key == KeyCode.None)
        {
            return;
        }

        if (key is KeyCode.Escape or KeyCode.GamepadB or KeyCode.GamepadStart)
        {
            Say("");
        }
        else if (KeyBindings.Bind(action, key))
        {
            Say(KeyBindings.DisplayName(action) + ": " + KeyBindings.KeyName(key));
        }
        else
        {
            Say(KeyBindings.KeyName(key) + " is kept for the menus; pick another key.");
            return;
        }

        StopWaiting();
        Refresh();
    }

    protected override void OnDisable() => StopWaiting();

    private void StopWaiting()
    {
        if (waitingFor is null)
        {
            return;
        }

        waitingFor = null;
        Input.keysCaptured = false;
    }
}
