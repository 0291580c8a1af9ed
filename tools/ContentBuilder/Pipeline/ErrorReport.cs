// Turns a failure inside a step (also one thrown from parallel workers) into the message shown to the user.
namespace ContentBuilder.Pipeline;

public static class ErrorReport
{
    /// <summary>The first content-build error inside <paramref name="e"/>, or null when it is some other fault.</summary>
    public static ContentBuildException? BuildError(Exception e) => e switch
    {
        ContentBuildException build => build,
        AggregateException aggregate => aggregate.Flatten().InnerExceptions.Select(BuildError).FirstOrDefault(x => x != null),
        _ when e.InnerException != null => BuildError(e.InnerException),
        _ => null,
    };
}
