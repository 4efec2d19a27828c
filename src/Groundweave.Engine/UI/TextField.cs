namespace Groundweave.Engine;

/// <summary>A one-line text entry: click (or its focus key) to edit, type or paste, Enter to use the text.</summary>
/// <remarks>
/// While a field is focused it owns the keyboard: buttons' hotkeys do not fire, so typing never steps a menu. Without a keyboard
/// (a gamepad's D-pad reports the arrow keys), Up and Down step the character at the caret through <see cref="alphabet"/> and
/// Left and Right move the caret. Escape or a click elsewhere leaves the field; Enter or the focus key submits.
/// </remarks>
public sealed class TextField : Selectable
{
    internal static readonly List<TextField> registry = new();
    internal static TextField? focusedField;

    public string text = "";

    /// <summary>Shown, dimmed, while the field is empty.</summary>
    public string placeholder = "";

    public int maxLength = 32;

    /// <summary>Characters the field takes, after <see cref="upperCase"/>; any printable one when null or empty.</summary>
    public string? alphabet;

    /// <summary>Typed letters become capitals.</summary>
    public bool upperCase;

    /// <summary>Characters passed over silently when typed or pasted (spaces and dashes of a grouped code, say).</summary>
    public string ignored = "";

    public float fontSize = 24f;

    public Rgba textColor = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>A key that focuses the field, and submits it when focused; <see cref="KeyCode.None"/> for none.</summary>
    public KeyCode focusKey;

    /// <summary>Fires with the text when the player submits it (Enter or the focus key).</summary>
    public UIEvent<string> onSubmit = new();

    /// <summary>Fires with the text after each edit.</summary>
    public UIEvent<string> onValueChanged = new();

    private int caretIndex;

    public TextField()
    {
        sizeDelta = new Vec2(240f, 40f);
    }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool isEditing => ReferenceEquals(focusedField, this);

    /// <summary>Where typed characters go, 0 (before the first) to the text's length.</summary>
    public int caret => Math.Clamp(caretIndex, 0, text.Length);

    /// <summary>The text size in screen pixels.</summary>
    public float scaledFontSize => fontSize * canvasScaleFactor;

    public void Focus()
    {
        focusedField = this;
        caretIndex = text.Length;
    }

    public void Blur()
    {
        if (isEditing)
        {
            focusedField = null;
        }
    }

    /// <summary>Replaces the text (filtered as if typed), caret at its end.</summary>
    public void SetText(string value)
    {
        text = "";
        caretIndex = 0;
        Insert(value ?? "");
    }

    /// <summary>Puts <paramref name="value"/> in at the caret, dropping what the field does not take.</summary>
    public void Insert(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int at = caret;
        var kept = new System.Text.StringBuilder(value.Length);
        foreach (char raw in value)
        {
            char c = upperCase ? char.ToUpperInvariant(raw) : raw;
            if (char.IsControl(c) || ignored.Contains(c, StringComparison.Ordinal) || !Takes(c) || text.Length + kept.Length >= maxLength)
            {
                continue;
            }

            kept.Append(c);
        }

        if (kept.Length == 0)
        {
            return;
        }

        text = text.Insert(at, kept.ToString());
        caretIndex = at + kept.Length;
        onValueChanged.Invoke(text);
    }

    internal override void OnPointerUp(Vec2 position, bool over, bool last)
    {
        if (over && last)
        {
            Focus();
        }
    }

    protected override void OnAdded()
    {
        base.OnAdded();
        registry.Add(this);
    }

    protected override void OnRemoved()
    {
        Blur();
        registry.Remove(this);
        base.OnRemoved();
    }

    /// <summary>Handles this frame's keys and characters; called by the widget input while the field is focused.</summary>
    internal void Edit(InputState input)
    {
        bool control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Blur();
            return;
        }

        if (input.GetKeyDown(KeyCode.Return) || (focusKey != KeyCode.None && input.GetKeyDown(focusKey)))
        {
            Blur();
            onSubmit.Invoke(text);
            return;
        }

        if (control && input.GetKeyDown(KeyCode.V))
        {
            Insert(Clipboard.text);
        }
        else if (input.typed.Length > 0 && !control)
        {
            Insert(input.typed.ToString());
        }

        if (input.GetKeyDown(KeyCode.Backspace) && caret > 0)
        {
            int at = caret - 1;
            text = text.Remove(at, 1);
            caretIndex = at;
            onValueChanged.Invoke(text);
        }

        if (input.GetKeyDown(KeyCode.Delete) && caret < text.Length)
        {
            text = text.Remove(caret, 1);
            onValueChanged.Invoke(text);
        }

        if (input.GetKeyDown(KeyCode.LeftArrow))
        {
            caretIndex = Math.Max(0, caret - 1);
        }

        if (input.GetKeyDown(KeyCode.RightArrow))
        {
            caretIndex = Math.Min(text.Length, caret + 1);
        }

        if (input.GetKeyDown(KeyCode.Home))
        {
            caretIndex = 0;
        }

        if (input.GetKeyDown(KeyCode.End))
        {
            caretIndex = text.Length;
        }

        if (input.GetKeyDown(KeyCode.UpArrow))
        {
            StepCharacter(+1);
        }

        if (input.GetKeyDown(KeyCode.DownArrow))
        {
            StepCharacter(-1);
        }
    }

    private bool Takes(char c) => string.IsNullOrEmpty(alphabet) || alphabet.Contains(c, StringComparison.Ordinal);

    // Without keys for letters, a character is picked by stepping through the alphabet; past the end it adds one.
    private void StepCharacter(int step)
    {
        if (string.IsNullOrEmpty(alphabet))
        {
            return;
        }

        int at = caret;
        if (at == text.Length)
        {
            if (text.Length >= maxLength)
            {
                return;
            }

            text += alphabet[step > 0 ? 0 : alphabet.Length - 1];
        }
        else
        {
            int i = alphabet.IndexOf(text[at], StringComparison.Ordinal);
            int next = ((i < 0 ? 0 : i + step) % alphabet.Length + alphabet.Length) % alphabet.Length;
            text = text[..at] + alphabet[next] + text[(at + 1)..];
        }

        caretIndex = at;
        onValueChanged.Invoke(text);
    }
}
