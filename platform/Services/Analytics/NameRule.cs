namespace Platform.Services.Analytics;

/// <summary>The shape an analytics service allows for a name: its length and the characters at its start and after.</summary>
internal sealed record NameRule(int MaxLength, Func<char, bool> First, Func<char, bool> Rest, string Allowed)
{
    /// <summary>Why <paramref name="name"/> breaks the rule, or null when it keeps it.</summary>
    public string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty";
        }

        if (name.Length > MaxLength)
        {
            return $"longer than {MaxLength} characters";
        }

        if (!First(name[0]) || !name.Skip(1).All(Rest))
        {
            return Allowed;
        }

        return null;
    }
}
