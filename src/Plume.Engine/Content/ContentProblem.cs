// One fault in content: the file, the node path and the field it concerns, and what is wrong.
namespace Plume.Engine;

public sealed record ContentProblem(string File, string? NodePath, string? Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (!string.IsNullOrEmpty(NodePath)) where += $": node '{NodePath}'";
        if (!string.IsNullOrEmpty(Field)) where += $", field '{Field}'";
        return $"{where}: {Message}";
    }
}

/// <summary>Content that cannot be loaded; carries every problem found, not only the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(problems.Count == 1 ? problems[0].ToString() : $"{problems.Count} problems:\n  " + string.Join("\n  ", problems)) =>
        Problems = problems;

    public ContentException(ContentProblem problem) : this(new[] { problem }) { }

    public IReadOnlyList<ContentProblem> Problems { get; }
}
