namespace Brambleport;

// Stand-ins for the win and lose steps the session's base routine calls. The win feature
// (SessionAssistant.Win.cs) replaces this whole file.
public partial class SessionAssistant
{
    void PayTheWin() { }

    IEnumerator BurnLastMovesToPowerups() { yield break; }

    public void CompleteWin(bool bUserSkip)
    {
        if (isProcessWin) return;
        isProcessWin = true;
        StopAllCoroutines();
        HideTouchToSkip();
        FieldAssistant.main?.RemoveField();
        if (LevelProfile.main?.limitation == Limitation.Moves) GoToNode("LevelClear");
        AudioAssistant.Shot("YouWin");
        isPlaying = false;
    }

    public void ShowLosePopup()
    {
        AudioAssistant.Shot("YouLose");
        AudioAssistant.Shot("YouLoseVoice");
        isPlaying = false;
    }
}
