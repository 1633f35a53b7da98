namespace Brambleport;

// The build mark as the template registry hands it its item; the mark itself comes with the decoration screen.
public partial class CheckMission : Component
{
    public DecorationSetting? setting;

    public void Initialize() { }
}
