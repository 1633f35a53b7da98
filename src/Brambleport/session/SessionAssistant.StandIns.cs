namespace Brambleport;

// Stand-ins for the session routines that the board build and the pieces call. The play-session feature
// replaces this whole file with its own routines.
public partial class SessionAssistant
{
    /// <summary>Starts play of the built board.</summary>
    public void StartSession(FieldTarget sessionType, Limitation limitationType)
    {
        isPlaying = true;
        iteraction = true;
    }

    public void SwapByPlayer(Chip a, Chip? b, bool onlyForMatching, bool byAI) { }
}
