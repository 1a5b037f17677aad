namespace Vornak.Platform;

/// <summary>Where in a scene file something was written.</summary>
public readonly record struct SceneLocation(string file, int line)
{
    public override string ToString() => $"{file}:{line}";
}

/// <summary>A fault in the scene description; the message names the file, line, object and field.</summary>
public sealed class SceneException : Exception
{
    public readonly IReadOnlyList<string> errors;
    public SceneException(IReadOnlyList<string> errors)
        : base(errors.Count == 1 ? errors[0] : $"{errors.Count} faults in the scene:\n  " + string.Join("\n  ", errors)) => this.errors = errors;
}
