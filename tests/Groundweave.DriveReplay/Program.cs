namespace Groundweave.DriveReplay;

public static class Program
{
    /// <summary>Prints the final poses of the drive; "--regular" solves without the deterministic mode.</summary>
    public static void Main(string[] args) => Console.Write(ReplayRun.Run(deterministic: !args.Contains("--regular")));
}
