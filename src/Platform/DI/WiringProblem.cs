namespace Platform.DI;

/// <summary>A binding that failed to resolve in <see cref="Container.CheckWiring"/>.</summary>
public sealed record WiringProblem(Binding Binding, Type Contract, Exception Error)
{
    /// <summary>The error with its causes, innermost last.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        for (var e = Error; e is not null; e = e.InnerException) parts.Add(e.Message);
        return $"{Contract.Name} of {Binding}: {string.Join(" <- ", parts)}";
    }

    public override string ToString() => Describe();
}
