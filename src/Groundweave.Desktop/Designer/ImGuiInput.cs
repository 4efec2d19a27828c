/*
 * Copies the window's size, frame time and input state into Dear ImGui's IO object, once per call
 * of Feed. The events are queued and take effect at ImGui's next NewFrame, so Feed has to run
 * before it. Keys and typed text travel separately: the table maps keys for navigation and
 * shortcuts, while text comes from RaylibInput.
 */
using ImGuiNET;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Hands the window's keyboard, mouse, wheel and typed characters to Dear ImGui once per frame.</summary>
/// <remarks>Main thread. Characters come from <see cref="RaylibInput"/>, which reads Raylib's queue once per frame for both.</remarks>
internal static class ImGuiInput
{
    /// <summary>
    /// Only keys listed here reach ImGui. The letters serve its text shortcuts, such as Ctrl+C and
    /// Ctrl+Z; ordinary typing does not need them.
    /// </summary>
    private static readonly (KeyboardKey raylib, ImGuiKey imgui)[] Keys =
    [
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace), (KeyboardKey.Enter, ImGuiKey.Enter),
        (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter), (KeyboardKey.Escape, ImGuiKey.Escape), (KeyboardKey.Space, ImGuiKey.Space),
        (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C), (KeyboardKey.V, ImGuiKey.V), (KeyboardKey.X, ImGuiKey.X),
        (KeyboardKey.Y, ImGuiKey.Y), (KeyboardKey.Z, ImGuiKey.Z),
        (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.RightControl, ImGuiKey.RightCtrl),
        (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.RightShift, ImGuiKey.RightShift),
        (KeyboardKey.LeftAlt, ImGuiKey.LeftAlt), (KeyboardKey.RightAlt, ImGuiKey.RightAlt),
    ];

    public static void Feed(ImGuiIOPtr io, RaylibInput input, float deltaTime)
    {
        io.DisplaySize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // ImGui requires a positive time step, so zero or less becomes a sixtieth of a second.
        io.DeltaTime = deltaTime > 0f ? deltaTime : 1f / 60f;

        System.Numerics.Vector2 mouse = Raylib.GetMousePosition();
        io.AddMousePosEvent(mouse.X, mouse.Y);
        // ImGui numbers the buttons 0 left, 1 right, 2 middle.
        io.AddMouseButtonEvent(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        io.AddMouseButtonEvent(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            io.AddMouseWheelEvent(0f, wheel);
        }

        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Shortcuts are matched against these combined modifiers, so sending only the left and
        // right keys from the table would not trigger Ctrl+C.
        io.AddKeyEvent(ImGuiKey.ModCtrl, ctrl);
        io.AddKeyEvent(ImGuiKey.ModShift, shift);
        io.AddKeyEvent(ImGuiKey.ModAlt, alt);
        foreach ((KeyboardKey raylib, ImGuiKey imgui) in Keys)
        {
            // The held state is sent each frame, released keys included; without the false events
            // a key would stay down in ImGui.
            io.AddKeyEvent(imgui, Raylib.IsKeyDown(raylib));
        }

        // Text boxes are filled from these characters, which already reflect keyboard layout and
        // shift.
        ReadOnlySpan<char> typed = input.TypedThisFrame;
        for (int i = 0; i < typed.Length; i++)
        {
            io.AddInputCharacter(typed[i]);
        }
    }
}
