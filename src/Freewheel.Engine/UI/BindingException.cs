namespace Freewheel.Engine;

/// <summary>Thrown when stored bindings do not resolve: at the end of a scene build, or at once outside one.</summary>
public sealed class BindingException : Exception
{
    public BindingException(string context, IReadOnlyList<BindingProblem> problems)
        : base(Compose(context, problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<BindingProblem> Problems { get; }

    static string Compose(string context, IReadOnlyList<BindingProblem> problems) => problems.Count == 1
        ? $"{context}: unresolved binding: {problems[0].Message}"
        : $"{context}: {problems.Count} unresolved bindings:\n  " + string.Join("\n  ", problems.Select(p => p.Message));
}
