namespace App.Hosting;

/// <summary>
/// Something outside the program stops the run (a folder that cannot be written, a file in the way): the message is
/// the whole story, one line naming what is wrong and where, and the program exits 1 without a stack trace.
/// </summary>
public sealed class RunFailureException : Exception
{
    public RunFailureException(string message)
        : base(message)
    {
    }

    public RunFailureException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public RunFailureException()
    {
    }

    /// <summary>The reason an operating-system error gives, without its trailing full stop.</summary>
    public static string Reason(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);

        // The runtime's own text repeats the path the line already names.
        return e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.');
    }
}
