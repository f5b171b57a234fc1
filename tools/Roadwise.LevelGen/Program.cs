using Roadwise.LevelGen;
using Roadwise.LevelGen.Layout;

// Writes every level's scene and city from content/levels, or with --check reports the generated
// files that differ from what is on disk (exit 1), for CI and for tests.
//
//   dotnet run --project tools/Roadwise.LevelGen [-- --check] [-- CONTENT_FOLDER]
bool check = args.Contains("--check");
string content = args.FirstOrDefault(a => !a.StartsWith("--")) ?? FindContent();

SortedDictionary<string, string> files;
try { files = Generator.Generate(content); }
catch (LevelException e)
{
    Console.Error.WriteLine($"levelgen: {e.Message}");
    return 1;
}

int stale = 0;
foreach (var (relative, text) in files)
{
    string path = Path.Combine(content, relative);
    bool same = File.Exists(path) && File.ReadAllText(path) == text;
    if (check)
    {
        if (!same) { Console.WriteLine($"out of date: {relative}"); stale++; }
        continue;
    }
    if (same) continue;
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
    Console.WriteLine($"wrote {relative}");
}
return check && stale > 0 ? 1 : 0;

static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "content", "levels"))) return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("no content/levels folder above the current folder");
}
