namespace Engine.Templates;

/// <summary>
/// A template, scene or data asset file that cannot be read or written. The message names the file, the object
/// and the field, so a designer can find the fault without a debugger.
/// </summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, string? objectName, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectName, field, problem), inner)
    {
        File = file;
        ObjectName = objectName;
        Field = field;
        Problem = problem;
    }

    /// <summary>The resource path or file name the fault is in.</summary>
    public string File { get; }

    /// <summary>The object (scene object name and id, or asset) the fault is in; null for file-level faults.</summary>
    public string? ObjectName { get; }

    /// <summary>The field (or entry key) at fault; null when the whole object is at fault.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    static string Compose(string file, string? objectName, string? field, string problem)
    {
        var where = file;
        if (objectName is not null) where += $", object '{objectName}'";
        if (field is not null) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
