namespace Platform.Services.Social;

/// <summary>How the local social service answers a sign-in.</summary>
public enum SignInAnswer
{
    /// <summary>Signs the player in without asking.</summary>
    Accept = 0,

    /// <summary>Refuses every sign-in.</summary>
    Refuse = 1,

    /// <summary>Asks the player with a dialog; once they have said yes, later sign-ins go through without asking.</summary>
    Ask = 2,
}

/// <summary>content/services/social.json.</summary>
public sealed class SocialSettings : ICheckedSettings
{
    public SignInAnswer SignIn { get; init; } = SignInAnswer.Ask;

    /// <summary>Real seconds the service takes to answer a sign-in or a report.</summary>
    public double AnswerDelaySeconds { get; init; } = 0.3;

    public string PlayerName { get; init; } = "Player";

    string? ICheckedSettings.Problem()
    {
        if (!Enum.IsDefined(SignIn))
        {
            return "signIn must be accept, refuse or ask";
        }

        if (!ServiceSettings.IsDelay(AnswerDelaySeconds))
        {
            return "answerDelaySeconds must be a number of seconds, 0 or more";
        }

        return string.IsNullOrWhiteSpace(PlayerName) || PlayerName.Length > 40 ? "playerName must be 1 to 40 characters" : null;
    }
}
