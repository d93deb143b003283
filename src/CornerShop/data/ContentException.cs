namespace CornerShop.Data;

/// <summary>
/// Content that cannot be used: names the file, the record and the field. The game refuses to start with
/// <see cref="Exception.Message"/>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string record, string field, string problem, Exception? inner = null)
        : base(Format(file, record, field, problem), inner)
    {
        this.file = file;
        this.record = record;
        this.field = field;
        this.problem = problem;
    }

    public string file { get; }
    public string record { get; }
    public string field { get; }
    public string problem { get; }

    private static string Format(string file, string record, string field, string problem)
    {
        string where = record.Length > 0 ? $"{file}, {record}" : file;
        if (field.Length > 0) where += $", field '{field}'";
        return $"content error in {where}: {problem}";
    }
}

/// <summary>Where in the content a value comes from; builds the error for a bad value there.</summary>
internal readonly record struct ContentSite(string file, string record)
{
    public ContentException Fail(string field, string problem) => new(file, record, field, problem);

    public T Require<T>(T? value, string field) where T : struct =>
        value ?? throw Fail(field, "is missing");

    public T Require<T>(T? value, string field) where T : class =>
        value ?? throw Fail(field, "is missing");
}
