using System.Globalization;

namespace Roadwise.App.Tests.Hardening;

/// <summary>
/// Mutated copies of the shipped scenes and prefabs, validated and played. The build runs a short,
/// fixed-seed round; a longer round with a fresh seed is run by hand (docs/fuzzing.md):
/// <c>ROADWISE_FUZZ_COUNT=1000 ROADWISE_FUZZ_SEED=random dotnet test --filter SceneFuzzTests</c>.
/// </summary>
public sealed class SceneFuzzTests(SceneFuzzTests.Content content) : IClassFixture<SceneFuzzTests.Content>
{
    /// <summary>One content copy for the whole class; every case puts the shipped files back.</summary>
    public sealed class Content : IDisposable
    {
        internal ContentFuzzRun Run { get; } = new();
        public void Dispose() => Run.Dispose();
    }

    private const int BuildSeed = 18;
    private const int BuildCount = 40;

    private static readonly Dictionary<string, BadScene> s_handMade = BadSceneFiles.All().ToDictionary(b => b.Name);

    public static TheoryData<string> HandMade => new(s_handMade.Keys);

    [Theory]
    [MemberData(nameof(HandMade))]
    public void HandMadeBadScene_EndsWithExit0Or1NamingTheFile_NeverACrashOrHang(string name)
    {
        var bad = s_handMade[name];
        string? failure = content.Run.CheckNew(BadSceneFiles.SceneFile, bad.Scene, bad.Prefabs);
        Assert.True(failure == null, failure);
    }

    [Fact]
    public void MutatedShippedFiles_EndWithExit0Or1NamingTheFile_NeverACrashOrHang()
    {
        var (seed, count) = Settings();
        var random = new Random(seed);
        var run = content.Run;
        var targets = run.Targets;
        var failures = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string target = targets[random.Next(targets.Count)];
            var broken = SceneMutator.Mutate(run.Original(target), random, out string what);
            if (run.Check(target, broken) is { } failure)
                failures.Add($"case {i} (seed {seed}), {target}, {what}; kept at {Keep(target, i, seed, broken)}\n{failure}");
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    private static (int Seed, int Count) Settings()
    {
        string? seedText = Environment.GetEnvironmentVariable("ROADWISE_FUZZ_SEED");
        int seed = seedText == "random" ? Random.Shared.Next() : int.TryParse(seedText, CultureInfo.InvariantCulture, out var s) ? s : BuildSeed;
        int count = int.TryParse(Environment.GetEnvironmentVariable("ROADWISE_FUZZ_COUNT"), CultureInfo.InvariantCulture, out var c) ? c : BuildCount;
        return (seed, count);
    }

    /// <summary>Saves a file that broke the game, so it can be replayed with <c>--validate</c>.</summary>
    private static string Keep(string target, int index, int seed, byte[] broken)
    {
        string folder = Path.Combine(Path.GetTempPath(), "roadwise-fuzz-failures");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, $"{seed}-{index}-{Path.GetFileName(target)}");
        File.WriteAllBytes(file, broken);
        return file;
    }
}
