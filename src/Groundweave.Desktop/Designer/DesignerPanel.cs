/*
 * Draws the landscape designer's window with Dear ImGui and edits the values of the
 * LandscapeDesigner passed to Build. Build opens the window and runs one method per group; sliders
 * and drags write into the preset in place, then Edited calls the designer's Commit once the
 * control is let go, while the checkbox and the lists commit at once. Edited asks ImGui about the
 * item drawn last, so it must directly follow its control. Instance fields cache shown text, the
 * typed preset name and the list of presets; the landscape's values live in the designer.
 */
using System.Numerics;
using Groundweave.Engine;
using Groundweave.Game;
using ImGuiNET;

namespace Groundweave.Desktop;

/// <summary>The designer's window: one group per part of the landscape, presets, undo and the tile loop's state.</summary>
/// <remarks>
/// Edits change the designer's values in place and are committed when a control is let go (or at once for a box or a list),
/// so one drag is one step of undo and one regeneration.
/// </remarks>
internal sealed partial class DesignerPanel
{
    /// <summary>
    /// The combo's index is cast straight to NoiseMethodType, so the enum's values must run 0, 1, 2
    /// and on without gaps for name and value to agree.
    /// </summary>
    private static readonly string[] NoiseTypes = Enum.GetNames<NoiseMethodType>();
    /// <summary>
    /// The chosen index is cast to LayoutEnum, so this order must follow the enum's values: picking
    /// "3 x 3" stores value 1.
    /// </summary>
    private static readonly string[] Layouts = ["1 x 1", "3 x 3", "5 x 5", "7 x 7", "9 x 9", "11 x 11"];
    /// <summary>
    /// Cast to ResolutionEnum by index in the same way, for the height, alpha and grass maps alike:
    /// picking "129" stores value 2.
    /// </summary>
    private static readonly string[] Resolutions = ["33", "65", "129", "257", "513", "1025"];
    private static readonly string[] StateNames = ["idle", "waiting", "updating", "flushing"];

    // Labels made once, so an open panel does not build strings every frame.
    private static readonly string[] GrassLabels = Numbered("Kind {0} strength");
    private static readonly string[] TreeTitles = Numbered("Trees kind {0}");
    private static readonly string[] ObjectTitles = Numbered("Objects kind {0}");
    private static readonly string[] HeightLayerLabels = Numbered("Height layer {0}");
    private static readonly string[] SlopeLayerLabels = Numbered("Slope layer {0}");

    private readonly int[] tileStates = new int[4];
    /// <summary>
    /// A count is never -1, so the first comparison in Status fails and the line is built even when
    /// the counts are zero.
    /// </summary>
    private readonly int[] shownStates = [-1, -1, -1, -1];
    private readonly double[] shownSeconds = new double[6];
    private readonly string[] stageLines = new string[6];
    private string tilesLine = "";
    private WorldCode? shownCode;
    private string codeLine = "";
    private string presetName = "my landscape";
    /// <summary>
    /// Null until the Presets group is first drawn open; after that the names are read again only
    /// on Save or on request.
    /// </summary>
    private List<string>? presetNames;
    private int draggedKey = -1;

    /// <summary>Screen rectangles of the last drawn controls by label, for window tests that operate the panel.</summary>
    internal static readonly Dictionary<string, (Vector2 min, Vector2 max)> ItemRects = new();

    public void Build(LandscapeDesigner designer)
    {
        ImGui.SetNextWindowPos(new Vector2(12f, 12f), ImGuiCond.FirstUseEver);
        // Takes the display's height less 24, but at least 300: a display 720 high gives 696.
        // FirstUseEver leaves a size that ImGui already remembers alone.
        ImGui.SetNextWindowSize(new Vector2(430f, Math.Max(300f, ImGui.GetIO().DisplaySize.Y - 24f)), ImGuiCond.FirstUseEver);
        bool open = true;
        if (ImGui.Begin("Landscape designer (F1)", ref open, ImGuiWindowFlags.NoCollapse))
        {
            LandscapePreset v = designer.values;
            Toolbar(designer);
            Status(designer);
            Noise(designer, v);
            Island(designer, v);
            Layers(designer, v);
            Grass(designer, v);
            Kinds(designer, "Trees", v.trees, slopes: false);
            Kinds(designer, "Objects", v.objects, slopes: true);
            Layout(designer, v);
            Presets(designer);
        }

        // End pairs with Begin even when Begin returned false; leaving it out would unbalance
        // ImGui's window stack.
        ImGui.End();
        // Begin clears the flag when the window's close box is clicked, and the designer is told
        // only after the window is finished.
        if (!open)
        {
            designer.open = false;
        }
    }

    private void Toolbar(LandscapeDesigner d)
    {
        ImGui.BeginDisabled(!d.canUndo);
        if (ImGui.Button("Undo"))
        {
            d.Undo();
        }

        ImGui.EndDisabled();
        ImGui.SameLine();
        ImGui.BeginDisabled(!d.canRedo);
        if (ImGui.Button("Redo"))
        {
            d.Redo();
        }

        ImGui.EndDisabled();
        ImGui.SameLine();
        if (ImGui.Button("Reset to the game's landscape"))
        {
            d.ResetToGameLandscape();
        }

        // Texts are made again only when what they show changes, so an open panel does not allocate every frame.
        if (codeLine.Length == 0 || shownCode != d.CurrentCode)
        {
            shownCode = d.CurrentCode;
            codeLine = "World code: " + (d.CurrentCode?.ToString() ?? "save as a preset to get one");
        }

        ImGui.Text(codeLine);
        if (d.CurrentCode is WorldCode c)
        {
            ImGui.SameLine();
            if (ImGui.SmallButton("Copy"))
            {
                Clipboard.text = c.ToString();
            }
        }

        ImGui.PushStyleColor(ImGuiCol.Text, new Vector4(1f, 0.7f, 0.4f, 1f));
        foreach (string message in d.messages)
        {
            ImGui.TextWrapped(message);
        }

        ImGui.PopStyleColor();
    }

    /// <summary>
    /// Shows progress, tile counts and stage times, formatting a line again only when its numbers
    /// differ from the ones last shown.
    /// </summary>
    private void Status(LandscapeDesigner d)
    {
        if (!ImGui.CollapsingHeader("Tiles and timing", ImGuiTreeNodeFlags.DefaultOpen))
        {
            return;
        }

        // A null overlay lets ImGui print the percentage; a queued change replaces it with words.
        // Width -1 stretches the bar to the right edge.
        ImGui.ProgressBar(Game.Groundweave.GetUpdateStatusFactor(), new Vector2(-1f, 0f), d.applyPending ? "change queued" : null);
        d.terrain.CountTileStates(tileStates);
        if (!tileStates.AsSpan().SequenceEqual(shownStates))
        {
            tileStates.CopyTo(shownStates, 0);
            tilesLine = $"Tiles: {tileStates[0]} {StateNames[0]}, {tileStates[1]} {StateNames[1]}, {tileStates[2]} {StateNames[2]}, {tileStates[3]} {StateNames[3]}";
        }

        ImGui.Text(tilesLine);
        ReadOnlySpan<double> seconds = d.terrain.LastTileStageSeconds;
        ImGui.Text("Last tile, per stage:");
        for (int i = 0; i < seconds.Length; i++)
        {
            // The null test builds the line on the first pass, when a time of 0 would equal the
            // array's initial 0. For example, 0.0125 seconds is shown as 12.5 ms.
            if (stageLines[i] is null || seconds[i] != shownSeconds[i])
            {
                shownSeconds[i] = seconds[i];
                stageLines[i] = $"   {Game.Groundweave.StageNames[i],-17} {seconds[i] * 1000.0,8:0.0} ms";
            }

            ImGui.Text(stageLines[i]);
        }
    }

    private static void Noise(LandscapeDesigner d, LandscapePreset v)
    {
        if (!ImGui.CollapsingHeader("Height noise", ImGuiTreeNodeFlags.DefaultOpen))
        {
            return;
        }

        int type = (int)v.noiseType;
        if (ImGui.Combo("Type", ref type, NoiseTypes, NoiseTypes.Length))
        {
            v.noiseType = (NoiseMethodType)type;
            d.Commit();
        }

        // The range spans a factor of 200, so the scale is logarithmic: the middle of the slider
        // lies near 0.0007, where a linear one would have about 0.005.
        Edited(d, "Frequency", ImGui.SliderFloat("Frequency", ref v.frequency, 0.00005f, 0.01f, "%.5f", ImGuiSliderFlags.Logarithmic));
        Edited(d, "Octaves", ImGui.SliderInt("Octaves", ref v.octaves, 1, Game.Groundweave.MaxOctaves));
        Edited(d, "Lacunarity", ImGui.SliderFloat("Lacunarity", ref v.lacunarity, 1f, 4f));
        Edited(d, "Persistence", ImGui.SliderFloat("Persistence", ref v.persistence, 0f, 1f));
        Edited(d, "Max height", ImGui.SliderFloat("Max height", ref v.maxHeight, 0f, 1000f, "%.0f m"));
        Edited(d, "Offset x", ImGui.DragFloat("Offset x", ref v.offsetX, 1f, -100000f, 100000f, "%.0f"));
        Edited(d, "Offset y", ImGui.DragFloat("Offset y", ref v.offsetY, 1f, -100000f, 100000f, "%.0f"));
        Edited(d, "Offset z", ImGui.DragFloat("Offset z", ref v.offsetZ, 1f, -100000f, 100000f, "%.0f"));
    }

    private static void Island(LandscapeDesigner d, LandscapePreset v)
    {
        if (!ImGui.CollapsingHeader("Island"))
        {
            return;
        }

        if (ImGui.Checkbox("Island", ref v.island))
        {
            d.Commit();
        }

        Edited(d, "Island radii", ImGui.DragFloatRange2("Radii", ref v.islandRadiusMin, ref v.islandRadiusMax, 0.005f, 0f, 1f));
    }

    private static void Grass(LandscapeDesigner d, LandscapePreset v)
    {
        if (!ImGui.CollapsingHeader("Grass"))
        {
            return;
        }

        for (int i = 0; i < v.grassStrength.Count; i++)
        {
            // The index goes into ImGui's ID, so rows past the sixteenth, which share one label,
            // remain separate controls.
            ImGui.PushID(i);
            // A list element cannot be passed by ref, so the slider works on a local copy that is
            // written back below, before Edited may commit it.
            float strength = v.grassStrength[i];
            bool changed = ImGui.SliderFloat(Label(GrassLabels, i), ref strength, 0f, 16f);
            v.grassStrength[i] = strength;
            Edited(d, "Grass strength", changed);
            ImGui.PopID();
        }

        Edited(d, "Grass distance", ImGui.SliderFloat("Distance", ref v.grassDistance, 0f, 1000f, "%.0f m"));
        Edited(d, "Grass density", ImGui.SliderFloat("Density", ref v.grassDensity, 0f, 1f));
    }

    /// <summary>
    /// Draws the rows for trees or objects; slopes adds the steepness range and picks the object
    /// titles. Edits go through k and are not written back to the list, so k must be the list's own
    /// object, not a copy.
    /// </summary>
    private static void Kinds(LandscapeDesigner d, string title, List<LandscapePreset.Kind> kinds, bool slopes)
    {
        if (!ImGui.CollapsingHeader(title))
        {
            return;
        }

        for (int i = 0; i < kinds.Count; i++)
        {
            LandscapePreset.Kind k = kinds[i];
            // Title and index together keep the repeated labels apart: "Density" occurs in both
            // lists and in each of their rows, and equal IDs would make ImGui mix up the controls.
            // Both are popped at the end of the row.
            ImGui.PushID(title);
            ImGui.PushID(i);
            ImGui.SeparatorText(Label(slopes ? ObjectTitles : TreeTitles, i));
            // The title is the key for the whole group, so ItemRects ends up holding the rectangle
            // of the last control drawn in it.
            Edited(d, title, ImGui.SliderFloat("Density", ref k.density, 0f, 5000f, "%.0f / km2"));
            Edited(d, title, ImGui.SliderFloat("Spacing", ref k.spacing, 0f, 100f, "%.1f m"));
            Edited(d, title, ImGui.DragFloatRange2("Scale", ref k.minScale, ref k.maxScale, 0.01f, 0.05f, 10f));
            if (slopes)
            {
                Edited(d, title, ImGui.DragFloatRange2("Slope", ref k.minSteepness, ref k.maxSteepness, 0.2f, 0f, 90f, "%.0f deg"));
            }

            ImGui.PopID();
            ImGui.PopID();
        }
    }

    private static void Layout(LandscapeDesigner d, LandscapePreset v)
    {
        if (!ImGui.CollapsingHeader("Tile layout and resolutions"))
        {
            return;
        }

        Choice(d, "Tiles", Layouts, (int)v.layout, i => v.layout = (LayoutEnum)i);
        Edited(d, "Tile size", ImGui.SliderFloat("Tile size", ref v.tileSize, 50f, 5000f, "%.0f m"));
        Choice(d, "Heightmap", Resolutions, (int)v.heightmapResolution, i => v.heightmapResolution = (ResolutionEnum)i);
        Choice(d, "Alphamap", Resolutions, (int)v.alphamapResolution, i => v.alphamapResolution = (ResolutionEnum)i);
        Choice(d, "Grass map", Resolutions, (int)v.detailResolution, i => v.detailResolution = (ResolutionEnum)i);
    }

    private void Presets(LandscapeDesigner d)
    {
        if (!ImGui.CollapsingHeader("Presets"))
        {
            return;
        }

        // Reads the names once, not on each frame; presets added by other means show up after a
        // refresh.
        presetNames ??= LandscapePresets.Names();
        ImGui.InputText("Name", ref presetName, 60);
        ImGui.SameLine();
        if (ImGui.Button("Save"))
        {
            d.SavePreset(presetName);
            // Read again so that a new name shows up in the list drawn below in this same frame.
            presetNames = LandscapePresets.Names();
        }

        if (ImGui.Button("Refresh the list"))
        {
            presetNames = LandscapePresets.Names();
        }

        foreach (string name in presetNames)
        {
            ImGui.PushID(name);
            if (ImGui.SmallButton("Load"))
            {
                d.LoadPreset(name);
                // Puts the loaded name in the box, so a following Save uses that name unless it is
                // edited.
                presetName = name;
            }

            ImGui.SameLine();
            ImGui.Text(name);
            ImGui.PopID();
        }
    }

    /// <summary>
    /// Makes sixteen labels counting from 1, so index 0 reads "Kind 1 strength".
    /// </summary>
    private static string[] Numbered(string format) =>
        Enumerable.Range(1, 16).Select(n => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, n)).ToArray();

    /// <summary>
    /// Past the prepared labels the last one is reused with a plus: index 15 gives "Kind 16
    /// strength", index 20 gives "Kind 16 strength+".
    /// </summary>
    private static string Label(string[] labels, int i) => i < labels.Length ? labels[i] : labels[^1] + "+";

    /// <summary>
    /// Draws a list over a copy of the current index; only a new choice reaches the preset, through
    /// set, and it is stored before Commit runs.
    /// </summary>
    private static void Choice(LandscapeDesigner d, string label, string[] items, int current, Action<int> set)
    {
        if (ImGui.Combo(label, ref current, items, items.Length))
        {
            set(current);
            d.Commit();
        }
    }

    /// <summary>Commits when the control just used was let go after a change, and notes where its frame is drawn.</summary>
    private static void Edited(LandscapeDesigner d, string label, bool changed)
    {
        // The flag is true on each frame in which a drag moves the value, so committing on it
        // would split one drag into many undo steps. Passing it as an argument still makes the
        // control draw before this body runs.
        _ = changed;

        // The control's frame only, without its label on the right.
        Vector2 min = ImGui.GetItemRectMin();
        // A group that is folded shut does not get here, so its entries keep the rectangles from
        // when it was last open.
        ItemRects[label] = (min, new Vector2(min.X + ImGui.CalcItemWidth(), ImGui.GetItemRectMax().Y));
        if (ImGui.IsItemDeactivatedAfterEdit())
        {
            d.Commit();
        }
    }
}
