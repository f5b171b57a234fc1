using Roadwise.Engine.Core;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Menu;

/// <summary>
/// Brings the player back from the loading panel when the level they chose cannot be loaded: the
/// loading panel goes, the main menu comes back, and a notice says which file is broken and why
/// (the first problems; the log has all of them). The menu scene stays, so nothing else changes.
/// </summary>
public sealed class LevelLoadFailure : Component
{
    /// <summary>Characters on one line of the notice; labels do not wrap by themselves.</summary>
    public const int LineLength = 90;

    /// <summary>Lines the notice shows; a broken file can have hundreds of problems.</summary>
    public const int MaxLines = 8;

    public GameObject? loadingpanel;
    public GameObject? mainmenupanel;
    public GameObject? shadowpanel;

    /// <summary>The notice panel, shown on a failure.</summary>
    public GameObject? noticepanel;

    /// <summary>The text of the notice that receives the problems.</summary>
    public Text? message;

    protected override void OnEnable() => World.SceneLoadFailed += OnLoadFailed;

    protected override void OnDisable() => World.SceneLoadFailed -= OnLoadFailed;

    private void OnLoadFailed(int buildIndex, string problems)
    {
        loadingpanel?.SetActive(false);
        mainmenupanel?.SetActive(true);
        shadowpanel?.SetActive(true);
        if (message != null) message.Value = Notice(problems);
        noticepanel?.SetActive(true);
    }

    /// <summary>Closes the notice (its OK button).</summary>
    public void CloseNotice() => noticepanel?.SetActive(false);

    /// <summary>The text shown: the problems, wrapped to <see cref="LineLength"/>, at most <see cref="MaxLines"/> lines.</summary>
    public static string Notice(string problems)
    {
        var lines = new List<string>();
        bool cut = false;
        foreach (var raw in problems.Trim().Split('\n'))
        {
            string rest = raw.TrimEnd();
            while (rest.Length > 0)
            {
                if (lines.Count == MaxLines) { cut = true; break; }
                int take = rest.Length <= LineLength ? rest.Length : rest.LastIndexOf(' ', LineLength) is var at && at > LineLength / 2 ? at : LineLength;
                lines.Add(rest[..take]);
                rest = rest[take..].TrimStart();
            }
            if (cut) break;
        }
        if (cut) lines[^1] = "... (the log lists every problem)";
        return string.Join("\n", lines);
    }
}
