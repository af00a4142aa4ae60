/*
 * Parses the arguments by hand, passes one file and the colour limit to PngChecker.Check, and
 * prints success to standard output but every failure, bad arguments included, to standard error
 * with exit code 1.
 */
using Fieldwise.PngCheck;

// PngCheck FILE [--min-colours N]: exit 0 when the PNG shows something, 1 with the reason otherwise.
string file = null;
int minColours = PngChecker.DefaultMinColours;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--min-colours")
    {
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out minColours) || minColours < 0)
        {
            Console.Error.WriteLine("PngCheck: --min-colours needs a whole number of 0 or more.");
            return 1;
        }
        // Steps over the number just read, so the loop does not take it for the file name.
        i++;
    }
    else if (file == null && !args[i].StartsWith("--", StringComparison.Ordinal)) file = args[i];
    else
    {
        // A second file name also ends up here.
        Console.Error.WriteLine($"PngCheck: unknown argument '{args[i]}'. Usage: PngCheck FILE [--min-colours N]");
        return 1;
    }
}
if (file == null)
{
    Console.Error.WriteLine("Usage: PngCheck FILE [--min-colours N]");
    return 1;
}
var verdict = PngChecker.Check(file, minColours);
if (verdict.Ok)
{
    Console.WriteLine($"PngCheck: {file}: ok ({verdict.Reason})");
    return 0;
}
Console.Error.WriteLine($"PngCheck: {file}: {verdict.Reason}");
return 1;
