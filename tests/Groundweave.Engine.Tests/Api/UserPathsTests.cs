/*
 * Checks how the settings and log paths are chosen from environment variables and a home folder. A
 * variable naming the file wins, then an absolute XDG folder, then the default below home; a
 * relative XDG folder is ignored.
 */
namespace Groundweave.Engine.Tests;

public class UserPathsTests
{
    [Theory]
    [InlineData("", "/home/u/.config/groundweave/settings.json", "/home/u/.local/share/groundweave/groundweave.log")]
    [InlineData("XDG_CONFIG_HOME=/cfg;XDG_DATA_HOME=/data", "/cfg/groundweave/settings.json", "/data/groundweave/groundweave.log")]
    [InlineData("XDG_CONFIG_HOME=cfg;XDG_DATA_HOME=data", "/home/u/.config/groundweave/settings.json", "/home/u/.local/share/groundweave/groundweave.log")]
    [InlineData("GROUNDWEAVE_SETTINGS=/t/s.json;GROUNDWEAVE_LOG=/t/g.log;XDG_CONFIG_HOME=/cfg;XDG_DATA_HOME=/data", "/t/s.json", "/t/g.log")]
    public void UserPaths_GivenVariables_PickTheFiles(string variables, string settings, string log)
    {
        var set = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        // Stands in for the environment, giving null for unset names, so the real variables play
        // no part.
        string? Get(string name) => set.GetValueOrDefault(name);

        Assert.Equal(settings, UserPaths.Settings(Get, "/home/u"));
        Assert.Equal(log, UserPaths.Log(Get, "/home/u"));
    }
}
