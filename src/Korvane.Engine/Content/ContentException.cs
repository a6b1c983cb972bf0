namespace Korvane.Engine;

/// <summary>Thrown when a content file cannot be used; lists every problem found in it, not only the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public ContentException(string file, string message)
        : this(new[] { new ContentError(file, 1, "", message) })
    {
    }

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        if (errors.Count == 1)
        {
            return errors[0].ToString();
        }
        return $"{errors.Count} content errors:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}";
    }
}
