using Roadwise.Engine.Storage;

namespace Roadwise.Engine.Tests;

/// <summary>
/// Entry point of the test assembly when it is started as a program, so that a test can open the
/// preference store from a second, fresh process: <c>probe-prefs FILE [KEY=VALUE...]</c> writes the
/// pairs, then prints every stored pair as KEY=VALUE lines. <c>probe-writes FILE KEY COUNT</c> sets KEY
/// to 1, 2, ... COUNT (COUNT 0: for ever, until the process is killed) and prints how many writes
/// were not saved.
/// </summary>
public static class ProbeProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "probe-writes") return Writes(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length < 2 || args[0] != "probe-prefs") return 2;
        var store = new FilePreferenceStore(args[1]);
        foreach (var pair in args.Skip(2))
        {
            var eq = pair.IndexOf('=');
            store.SetInt(pair[..eq], int.Parse(pair[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }
        foreach (var (key, value) in store.Snapshot()) Console.WriteLine($"{key}={value}");
        return 0;
    }

    private static int Writes(string file, string key, int count)
    {
        var store = new FilePreferenceStore(file);
        int unsaved = 0;
        for (int i = 1; count == 0 || i <= count; i++)
        {
            store.SetInt(key, i);
            if (!store.IsSaved) unsaved++;
        }
        Console.WriteLine($"unsaved={unsaved}");
        return 0;
    }
}
