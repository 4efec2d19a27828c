using System.Text;

namespace Groundweave.Bench;

/// <summary>The log's console: counts the errors and warnings echoed to it, and keeps the first few error lines to show.</summary>
internal sealed class LineCounter : TextWriter
{
    public long errors;
    public long warnings;
    public readonly List<string> firstErrors = [];

    public override Encoding Encoding => Encoding.UTF8;

    public override void WriteLine(string? value)
    {
        if (value is null)
        {
            return;
        }

        if (value.Contains("[Error]", StringComparison.Ordinal))
        {
            errors++;
            if (firstErrors.Count < 5)
            {
                firstErrors.Add(value);
            }
        }
        else if (value.Contains("[Warning]", StringComparison.Ordinal))
        {
            warnings++;
        }
    }
}
