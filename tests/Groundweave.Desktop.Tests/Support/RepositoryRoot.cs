namespace Groundweave.Desktop.Tests;

internal static class RepositoryRoot
{
    /// <summary>The folder holding Groundweave.sln, found by walking up from the test binaries.</summary>
    public static string Find()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Groundweave.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"No Groundweave.sln above {AppContext.BaseDirectory}.");
    }

    /// <summary>A path in the artifacts folder at the root, which is created when missing.</summary>
    public static string Artifact(string fileName)
    {
        string folder = Path.Combine(Find(), "artifacts");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, fileName);
    }
}
