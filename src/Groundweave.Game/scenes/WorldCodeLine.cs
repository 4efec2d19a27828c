using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Keeps a label showing the code of the world being played, and copies it on request.</summary>
/// <remarks>The scene's menus may be built before its landscape chooses the world, so the label follows the choice.</remarks>
public sealed class WorldCodeLine : Behaviour
{
    public Text? label;
    public Text? copied;
    private WorldCode? shown;
    private bool first = true;

    public void Copy()
    {
        if (WorldSelection.Current is WorldCode current)
        {
            Clipboard.text = current.ToString();
            if (copied is not null)
            {
                copied.text = "Copied";
            }
        }
    }

    protected override void Update()
    {
        if (label is null || (!first && shown == WorldSelection.Current))
        {
            return;
        }

        first = false;
        shown = WorldSelection.Current;
        label.text = shown is WorldCode code ? "World  " + code : "World  (being made)";
    }
}
