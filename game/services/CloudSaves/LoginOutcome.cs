namespace KorvelGames.CloudSaves;

public enum LoginOutcome
{
    NotRun = 0,
    Running = 1,
    NotSignedIn = 2,
    SignedIn = 3,
    /// <summary>Signed in, and the player took the cloud save.</summary>
    Restored = 4,
}
