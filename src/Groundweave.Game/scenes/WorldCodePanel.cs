using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The garage's world box: shows the world of the next drive, takes a typed or pasted code, copies the code, draws a random world.</summary>
/// <remarks>A code that cannot be used leaves the choice as it was and says why under the field.</remarks>
public sealed class WorldCodePanel : Behaviour
{
    public static readonly Rgba ErrorColor = new(1f, 0.55f, 0.45f, 1f);
    public static readonly Rgba DoneColor = new(0.6f, 0.9f, 0.6f, 1f);

    public Text? chosen;
    public TextField? field;
    public Text? message;

    /// <summary>The box with its dimmed backdrop, shown over the garage menu while open.</summary>
    public GameObject? root;

    private GameObject? hidden;

    /// <summary>Shows the box in place of <paramref name="menu"/>, which comes back on <see cref="Close"/>.</summary>
    public void Open(GameObject? menu)
    {
        hidden = menu;
        hidden?.SetActive(false);
        root?.SetActive(true);
        Say("", DoneColor);
        Refresh();
    }

    public void Close()
    {
        field?.Blur();
        root?.SetActive(false);
        hidden?.SetActive(true);
        hidden = null;
    }

    /// <summary>Stores the field's code as the next drive's world, or shows why it cannot be used.</summary>
    public void Use() => Use(field?.text ?? "");

    public void Use(string text)
    {
        string? error = WorldSelection.Choose(text);
        if (error is not null)
        {
            Say(error, ErrorColor);
            return;
        }

        field?.SetText("");
        Say("The next drive goes to this world.", DoneColor);
        Refresh();
    }

    /// <summary>Takes the clipboard's text as the code.</summary>
    public void Paste()
    {
        string pasted = Clipboard.text;
        field?.SetText(pasted);
        Use(pasted);
    }

    /// <summary>Copies the code of the next drive's world, or of the last world when the next one is random.</summary>
    public void Copy()
    {
        WorldCode? code = WorldSelection.Chosen ?? WorldSelection.Current;
        if (code is null)
        {
            Say("There is no world to copy yet: drive once, or type a code.", ErrorColor);
            return;
        }

        Clipboard.text = code.Value.ToString();
        Say($"Copied {code.Value} to the clipboard.", DoneColor);
    }

    public void RandomWorld()
    {
        WorldSelection.ChooseRandom();
        Say("The next drive goes to a new random world.", DoneColor);
        Refresh();
    }

    public void Refresh()
    {
        if (chosen is null)
        {
            return;
        }

        chosen.text = WorldSelection.Chosen is WorldCode next
            ? $"Next drive:  {next}"
            : WorldSelection.Current is WorldCode last
                ? $"Next drive:  a new random world\nLast world:  {last}"
                : "Next drive:  a new random world";
    }

    protected override void Start() => Refresh();

    private void Say(string text, Rgba color)
    {
        if (message is not null)
        {
            message.text = text;
            message.color = color;
        }
    }
}
