namespace App.Hosting;

/// <summary>
/// A value the command line took in that the game turns out not to know, such as a level tag no level has: a bad
/// argument like a malformed one, so the program exits 2 with the usage text, and nothing starts.
/// </summary>
public sealed class BadArgumentException : Exception
{
    public BadArgumentException(string message)
        : base(message)
    {
    }

    public BadArgumentException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public BadArgumentException()
    {
    }
}
