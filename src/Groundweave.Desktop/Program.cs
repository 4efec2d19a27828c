namespace Groundweave.Desktop;

public static class Program
{
    public static int Main() => DesktopApp.Run(new DesktopRunOptions());
}
