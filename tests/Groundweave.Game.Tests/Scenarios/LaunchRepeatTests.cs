/*
 * Starts the replay program twice as separate processes and compares their printed output as text.
 * Separate processes rule out state carried over from one run to the next.
 */
using System.Diagnostics;
using Groundweave.DriveReplay;

namespace Groundweave.Game.Tests;

/// <summary>The same drive in two separate launches ends in the same poses, bit for bit.</summary>
public sealed class LaunchRepeatTests
{
    private static async Task<string> RunInItsOwnProcess(params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Groundweave.DriveReplay.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs; waiting for exit first could hang once a
        // pipe fills up.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, await errors);
        return await output;
    }

    [Fact]
    public async Task ScriptedDriveIntoCrates_TwoLaunches_EndInIdenticalPoses()
    {
        // Both runs start before either is awaited, so they overlap.
        Task<string> firstRun = RunInItsOwnProcess();
        Task<string> secondRun = RunInItsOwnProcess();
        string first = await firstRun;
        string second = await secondRun;

        // The line count keeps two empty or cut-off outputs from passing as equal.
        Assert.Equal(13, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(first, second);
    }
}
