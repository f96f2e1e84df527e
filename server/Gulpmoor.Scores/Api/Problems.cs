namespace Gulpmoor.Scores.Api;

/// <summary>Error answers: a status, a short machine-readable code and a sentence for people; never a stack trace,
/// an exception message or SQL.</summary>
public static class Problems
{
    public static IResult Of(int status, string code, string detail) => Results.Problem(
        statusCode: status, title: code.Replace('_', ' '), detail: detail,
        extensions: new Dictionary<string, object?> { ["code"] = code });

    /// <summary>Writes the answer outside an endpoint; <paramref name="clear"/> drops whatever the failed request had set.</summary>
    public static async Task WriteAsync(HttpContext context, int status, string code, string detail, bool clear = false)
    {
        if (context.Response.HasStarted) return;
        if (clear) context.Response.Clear();
        await Of(status, code, detail).ExecuteAsync(context);
    }
}
