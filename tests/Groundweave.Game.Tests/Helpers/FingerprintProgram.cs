using System.Globalization;

namespace Groundweave.Game.Tests;

/// <summary>The test assembly run as a program: "world-fingerprint CODE" prints the tile hashes of a world, for comparing processes.</summary>
internal static class FingerprintProgram
{
    public const string Command = "world-fingerprint";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: {Command} CODE");
            return 2;
        }

        if (!WorldCode.TryParse(args[1], out WorldCode code, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        Console.WriteLine(Format(WorldCodeTests.Fingerprints(code)));
        return 0;
    }

    public static string Format((ulong, ulong, ulong, ulong, ulong) f) =>
        string.Join(' ', new[] { f.Item1, f.Item2, f.Item3, f.Item4, f.Item5 }.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
