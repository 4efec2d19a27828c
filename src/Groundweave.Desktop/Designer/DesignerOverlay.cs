using ImGuiNET;
using Groundweave.Game;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The landscape designer's panel over the game: one Dear ImGui context, fed from the window and drawn last.</summary>
/// <remarks>
/// Main thread, with the window open. While the panel is shown and ImGui wants the pointer or the keyboard, the game's own input
/// sees nothing of them (the capture is the one ImGui reported in the frame before, as its input lags a frame by design).
/// </remarks>
internal sealed class DesignerOverlay : IDisposable
{
    private readonly RaylibInput input;
    private readonly ImGuiRenderer renderer = new();
    private readonly DesignerPanel panel = new();
    private IntPtr context;
    private bool wantsKeyboard;
    private bool wantsPointer;

    public DesignerOverlay(RaylibInput input)
    {
        this.input = input;
        input.KeyboardCaptured = () => wantsKeyboard && IsOpen;
        input.PointerCaptured = () => wantsPointer && IsOpen;
    }

    private static bool IsOpen => LandscapeDesigner.Active is { open: true };

    public void Draw()
    {
        LandscapeDesigner? designer = LandscapeDesigner.Active;
        if (designer is not { open: true })
        {
            wantsKeyboard = false;
            wantsPointer = false;
            return;
        }

        if (context == IntPtr.Zero)
        {
            CimguiLoader.Install();
            context = ImGui.CreateContext();
            ImGui.SetCurrentContext(context);
            ImGuiIOPtr setup = ImGui.GetIO();
            unsafe
            {
                // No imgui.ini beside the game: the panel's place is set in code.
                setup.NativePtr->IniFilename = null;
            }

            ImGui.StyleColorsDark();
            renderer.CreateFontTexture();
        }

        ImGui.SetCurrentContext(context);
        ImGuiIOPtr io = ImGui.GetIO();
        ImGuiInput.Feed(io, input, Raylib.GetFrameTime());
        ImGui.NewFrame();
        panel.Build(designer);
        ImGui.Render();
        renderer.Draw(ImGui.GetDrawData());
        wantsKeyboard = io.WantCaptureKeyboard || io.WantTextInput;
        wantsPointer = io.WantCaptureMouse;
    }

    public void Dispose()
    {
        renderer.Dispose();
        if (context != IntPtr.Zero)
        {
            ImGui.DestroyContext(context);
            context = IntPtr.Zero;
        }
    }
}
