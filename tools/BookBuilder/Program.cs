using System.Text;
using Kestrin.Chess.BookBuilder;

// Builds the engine's opening book source from the committed opening lines.
//   dotnet run --project tools/BookBuilder [-- [--check] [LINES [OUTPUT]]]
// LINES defaults to tools/BookBuilder/openings.txt and OUTPUT to src/engine/Book/OpeningBook.g.cs,
// both under the repository root (the folder holding Kestrin.Chess.sln). --check writes nothing and
// fails when OUTPUT is not what the lines give.

bool check = false;
var paths = new List<string>();
foreach (string a in args)
{
    if (a == "--check") check = true;
    else if (a is "-h" or "--help")
    {
        Console.WriteLine("usage: Kestrin.Chess.BookBuilder [--check] [LINES [OUTPUT]]");
        return 0;
    }
    else paths.Add(a);
}

string root = FindRepositoryRoot();
string linesPath = paths.Count > 0 ? Path.GetFullPath(paths[0]) : Path.Combine(root, "tools", "BookBuilder", "openings.txt");
string outputPath = paths.Count > 1 ? Path.GetFullPath(paths[1]) : Path.Combine(root, "src", "engine", "Book", "OpeningBook.g.cs");

if (!File.Exists(linesPath))
{
    Console.Error.WriteLine($"opening lines not found: {linesPath}");
    return 2;
}

var compiler = new BookCompiler();
using (var reader = new StreamReader(linesPath, Encoding.UTF8))
    compiler.AddLines(reader, Path.GetFileName(linesPath));
compiler.Validate();

foreach (string problem in compiler.Problems) Console.Error.WriteLine(problem);
Console.Write(compiler.Report());

string source = compiler.GenerateSource(Path.GetRelativePath(root, linesPath).Replace('\\', '/'));
if (check)
{
    bool same = File.Exists(outputPath) && File.ReadAllText(outputPath) == source;
    Console.WriteLine(same ? $"{outputPath} is up to date" : $"{outputPath} differs from what the lines give");
    return same && !compiler.HasErrors ? 0 : 1;
}

if (compiler.Entries.Any(e => e.Moves.Count > BookCompiler.MaxCandidates))
{
    Console.Error.WriteLine("not written: a position has more candidates than the book stores");
    return 1;
}

Directory.CreateDirectory(Path.GetDirectoryName(outputPath)!);
File.WriteAllText(outputPath, source);
Console.WriteLine($"written: {outputPath}");
return compiler.HasErrors ? 1 : 0;

static string FindRepositoryRoot()
{
    for (string? dir = Directory.GetCurrentDirectory(); dir != null; dir = Path.GetDirectoryName(dir))
    {
        if (File.Exists(Path.Combine(dir, "Kestrin.Chess.sln"))) return dir;
    }
    return Directory.GetCurrentDirectory();
}
