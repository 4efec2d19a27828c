/*
 * Paints the widgets in the order WidgetTree.Collect lists them, so a later widget covers an
 * earlier one. Draw turns each rectangle into Raylib's y-down coordinates once, and the method for
 * the widget's type builds its look from the shared fill and outline helpers and the TextPainter.
 * The frame counter, raised once per Draw, is handed to the texture cache with each request, picks
 * the frames for sweeping unused textures and times the caret's blink. Draw must therefore run
 * once a frame, and Dispose while the window is still open, since fonts and textures live on the
 * GPU.
 */
using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineRect = Groundweave.Engine.Rect;
using EngineTexture = Groundweave.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Groundweave.Desktop;

/// <summary>Draws the engine's widgets on top of the scene, back to front, in the rectangles the engine laid out.</summary>
/// <remarks>Main thread, inside the engine's render call, after the scene. Nothing here allocates per frame.</remarks>
internal sealed class WidgetRenderer : IDisposable
{
    private const int CornerSegments = 8;

    /// <summary>
    /// Translucent, so an edge drawn with it darkens whatever lies beneath and suits a face of any
    /// colour.
    /// </summary>
    private static readonly Color Outline = new(20, 24, 30, 150);
    private static readonly Color Track = new(30, 34, 42, 170);
    private static readonly Color CheckMark = new(30, 34, 42, 255);
    private static readonly Color FocusRing = new(255, 190, 60, 255);

    /// <summary>
    /// Kept between frames to reuse its storage. Draw does not clear it, so it relies on Collect to
    /// leave only the current widgets in it.
    /// </summary>
    private readonly List<Widget> widgets = new();
    private readonly TextPainter text = new();
    private readonly TextureCache textures = new();
    private int frame;

    public void Draw()
    {
        frame++;
        WidgetTree.Collect(widgets);
        foreach (Widget widget in widgets)
        {
            // With a screen 1080 high, an engine rectangle at y = 100 and 50 high gets its top at
            // 1080 - 100 - 50 = 930.
            Rectangle rect = ToRaylib(widget.GetScreenRect());
            // Skipping here also keeps the roundness divisions below from dividing by a zero side;
            // OutlineRounded has no check of its own.
            if (rect.Width <= 0f || rect.Height <= 0f)
            {
                continue;
            }

            // Multiplies only sizes given as fixed numbers, such as radii, pads and line widths;
            // the rectangle is used as it comes.
            float scale = widget.canvasScaleFactor;
            switch (widget)
            {
                case Panel panel:
                    DrawPanel(panel, rect, scale);
                    break;
                case Text label:
                    text.Draw(label.text, rect, label.scaledFontSize, label.alignment, label.bold, label.effectiveColor.ToColor());
                    break;
                case Button button:
                    DrawButton(button, rect, scale);
                    break;
                case Slider slider:
                    DrawSlider(slider, rect);
                    break;
                case Toggle toggle:
                    DrawToggle(toggle, rect, scale);
                    break;
                case TextField field:
                    DrawTextField(field, rect, scale);
                    break;
            }

            // Drawn after the widget's own face but within the loop, so widgets later in the list
            // can still cover the ring.
            if (widget is Selectable { isFocused: true })
            {
                // The keyboard's or gamepad's place in the menu: a bright ring just outside the control.
                float pad = MathF.Max(2f, 3f * scale);
                var ring = new Rectangle(rect.X - pad, rect.Y - pad, rect.Width + 2f * pad, rect.Height + 2f * pad);
                float radius = MathF.Min(ring.Height * 0.3f, 10f * scale);
                // For a 200 by 40 control at scale 1 the pad is 3, the ring 206 by 46, the radius
                // min(13.8, 10) = 10 and the roundness 20 / 46, about 0.43.
                float roundness = Math.Clamp(2f * radius / MathF.Min(ring.Width, ring.Height), 0f, 1f);
                Raylib.DrawRectangleRoundedLinesEx(ring, roundness, CornerSegments, MathF.Max(2f, 3f * scale), FocusRing);
            }
        }

        // Comes after the loop, when every picture drawn this time has already been requested
        // under the current frame number.
        if (GpuRelease.IsSweepFrame(frame))
        {
            textures.ReleaseUnused(frame);
        }
    }

    public void Dispose()
    {
        text.Dispose();
        textures.Dispose();
    }

    /// <summary>Engine rectangles count y up from the bottom; Raylib's count down from the top.</summary>
    private static Rectangle ToRaylib(EngineRect r) => new(r.x, Screen.height - r.y - r.height, r.width, r.height);

    private void DrawPanel(Panel panel, Rectangle rect, float scale)
    {
        Color color = panel.effectiveColor.ToColor();
        // A picture is stretched over the whole rectangle with the panel's colour as its tint;
        // cornerRadius matters only to panels without one.
        if (panel.texture is EngineTexture picture)
        {
            GpuTexture gpu = textures.Get(picture, frame);

            // Texel rows go up in the engine and down on the screen: the negative height flips the picture upright.
            var source = new Rectangle(0f, 0f, gpu.Width, -gpu.Height);
            Raylib.DrawTexturePro(gpu, source, rect, Vector2.Zero, 0f, color);
            return;
        }

        FillRounded(rect, panel.cornerRadius * scale, color);
    }

    private void DrawButton(Button button, Rectangle rect, float scale)
    {
        // A button 20 high at scale 1 gets a radius of 5; from 32 upwards the cap of 8 holds.
        float radius = MathF.Min(rect.Height * 0.25f, 8f * scale);
        FillRounded(rect, radius, button.effectiveColor.ToColor());
        if (button.outlineColor is Rgba outline)
        {
            // A face of any colour, black or white included, stands out from any panel behind it.
            OutlineRounded(rect, radius, MathF.Max(2f, 2f * scale), outline.ToColor());
        }
        else
        {
            OutlineRounded(rect, radius, MathF.Max(1f, scale));
        }
        Rgba labelColor = button.labelColor;
        // Only the label is halved here; the face has already been filled with effectiveColor as
        // it stands.
        if (!button.interactable)
        {
            labelColor.a *= 0.5f;
        }

        text.Draw(button.label, rect, button.labelFontSize * scale, TextAnchor.MiddleCenter, false, labelColor.ToColor());
    }

    /// <summary>
    /// For a rectangle 200 by 20 and a value of 0.25, the track is 8 high and the handle, of radius
    /// 10, is centred 50 from the left. At 0 the filled part has no width and FillRounded skips it,
    /// while the handle reaches its radius beyond the rectangle's left edge.
    /// </summary>
    private static void DrawSlider(Slider slider, Rectangle rect)
    {
        float t = Mathf.Clamp01(slider.normalizedValue);
        float trackHeight = MathF.Max(2f, rect.Height * 0.4f);
        float handleRadius = rect.Height * 0.5f;
        float centerY = rect.Y + rect.Height * 0.5f;

        // The handle's centre travels the whole width, so the ends of the range sit at the ends of the rectangle.
        var track = new Rectangle(rect.X, centerY - trackHeight * 0.5f, rect.Width, trackHeight);
        Color fill = slider.effectiveColor.ToColor();
        FillRounded(track, trackHeight * 0.5f, Track);
        FillRounded(new Rectangle(track.X, track.Y, track.Width * t, track.Height), trackHeight * 0.5f, fill);
        var handle = new Vector2(rect.X + rect.Width * t, centerY);
        // The rim is what the smaller disc leaves showing of this one, so the order matters: at
        // height 20 the inner radius is 10 - 1.6 = 8.4.
        Raylib.DrawCircleV(handle, handleRadius, Outline);
        Raylib.DrawCircleV(handle, MathF.Max(1f, handleRadius - MathF.Max(1f, rect.Height * 0.08f)), fill);
    }

    private void DrawToggle(Toggle toggle, Rectangle rect, float scale)
    {
        // The box is a square as high as the widget. At height 20 the label starts 27 from the
        // left, leaving a gap of 7.
        float side = rect.Height;
        var box = new Rectangle(rect.X, rect.Y, side, side);
        float radius = side * 0.2f;
        FillRounded(box, radius, toggle.effectiveColor.ToColor());
        OutlineRounded(box, radius, MathF.Max(1f, side * 0.08f));
        if (toggle.isOn)
        {
            // A tick drawn from three points of the box, thick enough to read at small sizes.
            float thick = MathF.Max(2f, side * 0.14f);
            var a = new Vector2(box.X + side * 0.22f, box.Y + side * 0.52f);
            var b = new Vector2(box.X + side * 0.42f, box.Y + side * 0.74f);
            var c = new Vector2(box.X + side * 0.80f, box.Y + side * 0.28f);
            Raylib.DrawLineEx(a, b, thick, CheckMark);
            Raylib.DrawLineEx(b, c, thick, CheckMark);
        }

        var labelRect = new Rectangle(box.X + side * 1.35f, rect.Y, MathF.Max(0f, rect.Width - side * 1.35f), rect.Height);
        Rgba labelColor = toggle.labelColor;
        if (!toggle.interactable)
        {
            labelColor.a *= 0.5f;
        }

        text.Draw(toggle.label, labelRect, toggle.labelFontSize * scale, TextAnchor.MiddleLeft, false, labelColor.ToColor());
    }

    private void DrawTextField(TextField field, Rectangle rect, float scale)
    {
        float radius = MathF.Min(rect.Height * 0.2f, 6f * scale);
        FillRounded(rect, radius, field.effectiveColor.ToColor());
        // The thicker edge marks the field being edited.
        OutlineRounded(rect, radius, MathF.Max(1f, (field.isEditing ? 2.5f : 1f) * scale));
        float pad = 10f * scale;
        var inner = new Rectangle(rect.X + pad, rect.Y, MathF.Max(0f, rect.Width - 2f * pad), rect.Height);
        float size = field.scaledFontSize;
        // An empty field being edited skips the placeholder, so that the caret stands alone at the
        // left edge.
        if (field.text.Length == 0 && !field.isEditing)
        {
            Rgba dim = field.textColor;
            dim.a *= 0.45f;
            text.Draw(field.placeholder, inner, size, TextAnchor.MiddleLeft, false, dim.ToColor());
            return;
        }

        text.Draw(field.text, inner, size, TextAnchor.MiddleLeft, false, field.textColor.ToColor());
        // Shown for 30 draws and hidden for 30, which is half a second each at 60 frames a second.
        // The caret index must lie within 0 and the text's length, or AsSpan throws. Measure needs
        // the same size and weight as the Draw above, or the caret drifts from the letters.
        if (field.isEditing && frame / 30 % 2 == 0)
        {
            // The caret blinks at half a second; its place is the width of the text before it.
            float x = inner.X + text.Measure(field.text.AsSpan(0, field.caret), size, false);
            Raylib.DrawRectangleRec(new Rectangle(x, rect.Y + rect.Height * 0.2f, MathF.Max(1f, 2f * scale), rect.Height * 0.6f), field.textColor.ToColor());
        }
    }

    /// <summary>
    /// A radius of 5 on a 100 by 20 rectangle gives a roundness of 10 / 20 = 0.5. A radius over
    /// half the shorter side is clamped to 1, giving fully round ends, as when a slider's filled
    /// part is narrower than it is high.
    /// </summary>
    private static void FillRounded(Rectangle rect, float radius, Color color)
    {
        if (color.A == 0 || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }

        // Raylib's roundness is the corner radius as a share of half the shorter side.
        float roundness = Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, color);
    }

    private static void OutlineRounded(Rectangle rect, float radius, float thickness) => OutlineRounded(rect, radius, thickness, Outline);

    /// <summary>
    /// Uses the same roundness formula as FillRounded, so an outline given the fill's rectangle and
    /// radius follows its corners. The rectangle must have area, which Draw's early skip ensures
    /// for the callers here.
    /// </summary>
    private static void OutlineRounded(Rectangle rect, float radius, float thickness, Color color)
    {
        float roundness = Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, CornerSegments, thickness, color);
    }
}
