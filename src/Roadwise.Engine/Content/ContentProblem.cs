using System.Text;

namespace Roadwise.Engine.Content;

/// <summary>
/// One thing wrong with a content file: where it is (file, JSON line, scene object path, component
/// and field) and what is wrong, in words a level designer can act on.
/// </summary>
public sealed record ContentProblem(string File, int Line, string? ObjectPath, string? Component, string? Field, string Message)
{
    /// <summary>
    /// The problem as one line: <c>scenes/level1.json:12: object "Road/StopLine", component
    /// StopLineCheck, field "Delay": expected a number, got the string "soon"</c>.
    /// </summary>
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (Line > 0) sb.Append(':').Append(Line);
        sb.Append(": ");
        bool any = false;
        // Names come from the file: control characters are escaped so a message cannot drive the terminal.
        if (ObjectPath != null) { sb.Append("object \"").Append(Diagnostics.Printable.Of(ObjectPath, 200)).Append('"'); any = true; }
        if (Component != null) { sb.Append(any ? ", " : "").Append("component ").Append(Diagnostics.Printable.Of(Component, 200)); any = true; }
        if (Field != null) { sb.Append(any ? ", " : "").Append("field \"").Append(Diagnostics.Printable.Of(Field, 200)).Append('"'); any = true; }
        if (any) sb.Append(": ");
        sb.Append(Diagnostics.Printable.Of(Message, 2000));
        return sb.ToString();
    }
}

/// <summary>Problems collected while reading content; reading goes on after each one so that all are reported.</summary>
public sealed class ContentProblems
{
    private readonly List<ContentProblem> _list = new();

    public IReadOnlyList<ContentProblem> All => _list;
    public int Count => _list.Count;

    public void Add(ContentProblem p) => _list.Add(p);

    public void AddRange(IEnumerable<ContentProblem> problems) => _list.AddRange(problems);

    /// <summary>Every problem, one a line.</summary>
    public override string ToString() => string.Join(Environment.NewLine, _list);
}
