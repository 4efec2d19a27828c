/*
 * Draws the designer's surface layer section: two plots of weight, over height and over slope,
 * then a range row for each layer. The curves are sampled from the terrain's applied textures,
 * while the handles and rows edit the preset's blend ranges directly. Both plots run each frame
 * and share draggedKey, negative when no handle is held, so their key ranges must not overlap.
 */
using System.Numerics;
using Groundweave.Game;
using ImGuiNET;

namespace Groundweave.Desktop;

internal sealed partial class DesignerPanel
{
    private const float PlotHeight = 90f;
    private const float KeyRadius = 5f;

    /// <summary>
    /// ImGui packs colours as alpha, blue, green, red from the high byte down, so the first has red
    /// E6, green C8 and blue 5A. Longer lists wrap round.
    /// </summary>
    private static readonly uint[] LayerColours =
    [
        0xFF5AC8E6, 0xFF50C850, 0xFF30A0B0, 0xFFF0F0F0, 0xFF8080A0, 0xFFC080FF, 0xFF40A0FF, 0xFFFF8040,
    ];

    private void Layers(LandscapeDesigner d, LandscapePreset v)
    {
        if (!ImGui.CollapsingHeader("Surface layers"))
        {
            return;
        }

        ImGui.TextWrapped("Each layer's weight over height (or slope); drag a key sideways to move it.");
        Plot(d, "height", v.heightLayers, d.terrain.splatTexturesHeightness, 1f, 0);
        // Keys start at 100 here, so the start and end handles of slope layer 1 are 102 and 103.
        // Each plot has room for 50 layers.
        Plot(d, "steepness", v.steepnessLayers, d.terrain.splatTexturesSteepness, 90f, 100);
        for (int i = 0; i < v.heightLayers.Count; i++)
        {
            ImGui.PushID(i);
            // Layer is a reference type, so the refs below write into the preset's own entry.
            LandscapePreset.Layer l = v.heightLayers[i];
            Edited(d, "Height layer", ImGui.DragFloatRange2(Label(HeightLayerLabels, i), ref l.blendStart, ref l.blendEnd, 0.002f, 0f, 1f));
            ImGui.PopID();
        }

        for (int i = 0; i < v.steepnessLayers.Count; i++)
        {
            ImGui.PushID(100 + i);
            LandscapePreset.Layer l = v.steepnessLayers[i];
            Edited(d, "Steepness layer", ImGui.DragFloatRange2(Label(SlopeLayerLabels, i), ref l.blendStart, ref l.blendEnd, 0.2f, 0f, 90f, "%.1f deg"));
            ImGui.PopID();
        }
    }

    /// <summary>The applied blend curves of one list of layers, with the edited range ends as keys the pointer can drag.</summary>
    private void Plot(LandscapeDesigner d, string id, List<LandscapePreset.Layer> layers, List<PropertiesSplatTexture> applied, float span, int keyBase)
    {
        Vector2 origin = ImGui.GetCursorScreenPos();
        float width = Math.Max(100f, ImGui.GetContentRegionAvail().X);
        // Reserves the space and takes the mouse press, so dragging a handle does not move the
        // window.
        ImGui.InvisibleButton(id, new Vector2(width, PlotHeight));
        bool active = ImGui.IsItemActive();
        ImDrawListPtr draw = ImGui.GetWindowDrawList();
        draw.AddRectFilled(origin, origin + new Vector2(width, PlotHeight), 0xFF302820);
        for (int c = 0; c < applied.Count; c++)
        {
            Vector2 last = default;
            for (int s = 0; s <= 48; s++)
            {
                float x = s / 48f;
                float y = Math.Clamp(applied[c].blendCurve.Evaluate(x * span), 0f, 1f);
                // Screen y grows downward, so weight 1 is drawn at the top.
                var point = origin + new Vector2(x * width, (1f - y) * PlotHeight);
                if (s > 0)
                {
                    draw.AddLine(last, point, LayerColours[c % LayerColours.Length], 2f);
                }

                last = point;
            }
        }

        Vector2 mouse = ImGui.GetIO().MousePos;
        for (int c = 0; c < layers.Count; c++)
        {
            for (int end = 0; end < 2; end++)
            {
                int key = keyBase + c * 2 + end;
                float value = end == 0 ? layers[c].blendStart : layers[c].blendEnd;
                // The two handles sit at different heights, so they stay apart even when start
                // equals end.
                var at = origin + new Vector2(value / span * width, (end == 0 ? 0.75f : 0.25f) * PlotHeight);
                // Only a fresh click while nothing is held picks a handle, so of two overlapping
                // ones the first in the list wins. The reach is 10 pixels, twice the drawn radius.
                if (active && draggedKey < 0 && ImGui.IsMouseClicked(ImGuiMouseButton.Left) && Vector2.Distance(mouse, at) <= KeyRadius * 2f)
                {
                    draggedKey = key;
                }

                if (draggedKey == key)
                {
                    // A pointer outside the plot is held at its edge. On a 200 pixel wide slope
                    // plot, 50 pixels in gives 0.25 * 90 = 22.5 degrees.
                    float moved = Math.Clamp((mouse.X - origin.X) / width, 0f, 1f) * span;
                    if (end == 0)
                    {
                        layers[c].blendStart = moved;
                    }
                    else
                    {
                        layers[c].blendEnd = moved;
                    }

                    at.X = origin.X + moved / span * width;
                }

                draw.AddCircleFilled(at, KeyRadius, LayerColours[c % LayerColours.Length]);
                draw.AddCircle(at, KeyRadius, 0xFF000000);
            }
        }

        // Only the plot that owns the held key ends the drag, so Commit runs once on release and
        // not on every frame of movement.
        if (draggedKey >= keyBase && draggedKey < keyBase + 100 && !ImGui.IsMouseDown(ImGuiMouseButton.Left))
        {
            draggedKey = -1;
            d.Commit();
        }
    }
}
