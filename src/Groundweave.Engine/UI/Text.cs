namespace Groundweave.Engine;

/// <summary>A line or block of text in its rectangle.</summary>
/// <remarks>Text does not take the pointer unless <see cref="Widget.raycastTarget"/> is set, so a label never hides a button.</remarks>
public sealed class Text : Widget
{
    public string text = "";

    /// <summary>Height of a line in reference pixels; the canvas scales it.</summary>
    public float fontSize = 24f;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool bold;

    public Text()
    {
        raycastTarget = false;
        color = new Rgba(0.2f, 0.2f, 0.2f, 1f);
        sizeDelta = new Vec2(160f, 30f);
    }

    /// <summary>The font size in screen pixels.</summary>
    public float scaledFontSize => fontSize * canvasScaleFactor;
}
