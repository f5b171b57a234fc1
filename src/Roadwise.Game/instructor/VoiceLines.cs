namespace Roadwise.Game.Instructor;

/// <summary>
/// The instructor's lines of content/voice/lines.txt: <c>NAME|TEXT</c> a line, <c>#</c> comments.
/// <c>voice/NAME.wav</c> is the spoken line (made by content/voice/make-voice.sh); the text is its caption.
/// </summary>
public sealed class VoiceLines
{
    public const string FileName = "voice/lines.txt";

    private readonly Dictionary<string, string> _text = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Text => _text;

    public static string ClipPath(string name) => "voice/" + name + ".wav";

    public static VoiceLines Parse(IEnumerable<string> lines)
    {
        var v = new VoiceLines();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int bar = line.IndexOf('|');
            if (bar <= 0) continue;
            v._text[line[..bar].Trim()] = line[(bar + 1)..].Trim();
        }
        return v;
    }

    /// <summary>The lines of the content folder, or none when it has no lines file.</summary>
    public static VoiceLines Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        try { return File.Exists(path) ? Parse(File.ReadAllLines(path)) : new VoiceLines(); }
        catch (IOException) { return new VoiceLines(); }
        catch (UnauthorizedAccessException) { return new VoiceLines(); }
    }

    /// <summary>The caption of a clip when it is one of the lines ("voice/red_light.wav"), else null.</summary>
    public string? CaptionOf(string clipPath)
    {
        if (!clipPath.StartsWith("voice/", StringComparison.Ordinal) || !clipPath.EndsWith(".wav", StringComparison.Ordinal)) return null;
        return _text.TryGetValue(clipPath[6..^4], out var t) ? "Instructor: " + t : null;
    }
}
