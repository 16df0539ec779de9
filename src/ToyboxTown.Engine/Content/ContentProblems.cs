namespace ToyboxTown.Engine;

/// <summary>One problem of a content file, at a line, on a node.</summary>
public readonly record struct ContentProblem(string File, int Line, string NodePath, string What)
{
    /// <summary>"file:line: node path: what" (the log adds the "error: " label).</summary>
    public override string ToString()
    {
        var place = Line > 0 ? $"{File}:{Line}" : File;
        return NodePath.Length == 0 ? $"{place}: {What}" : $"{place}: {NodePath}: {What}";
    }
}

/// <summary>
/// Collects every problem of a load, so one run reports them all. The loader sets the place (file, line, node
/// path) before it asks a component to check itself, so <see cref="Add(string)"/> needs only the text.
/// </summary>
public sealed class ContentProblems
{
    private readonly List<ContentProblem> _list = new();

    internal string File { get; set; } = "";
    internal int Line { get; set; }
    internal string NodePath { get; set; } = "";

    public IReadOnlyList<ContentProblem> List => _list;
    public int Count => _list.Count;

    /// <summary>Reports a problem at the place being checked.</summary>
    public void Add(string what) => _list.Add(new ContentProblem(File, Line, NodePath, what));

    /// <summary>Reports <paramref name="what"/> unless <paramref name="condition"/> holds.</summary>
    public void Require(bool condition, string what)
    {
        if (!condition) Add(what);
    }

    internal void Add(string file, int line, string nodePath, string what) =>
        _list.Add(new ContentProblem(file, line, nodePath, what));

    internal void AddRange(IEnumerable<ContentProblem> problems) => _list.AddRange(problems);

    internal void ReplaceWith(ContentProblems other)
    {
        _list.Clear();
        _list.AddRange(other._list);
    }

    /// <summary>Each problem as one line.</summary>
    public IReadOnlyList<string> Lines() => _list.Select(p => p.ToString()).ToList();
}

/// <summary>
/// A component that states what its scene settings must provide ("sounds must hold at least 14 entries"). The
/// loader calls <see cref="CheckContent"/> after the settings are bound and before anything is created; every
/// problem reported becomes a content error and the scene does not start.
/// </summary>
public interface IContentRequirements
{
    void CheckContent(ContentProblems problems);
}
