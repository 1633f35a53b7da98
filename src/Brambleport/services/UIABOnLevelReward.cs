namespace Brambleport;

/// <summary>Shows one of two variants of a view by the settings flag <c>ab_on_level_reward</c> each time it is enabled.</summary>
public class UIABOnLevelReward : Component
{
    public GameObject? A_target;
    public GameObject? B_target;

    protected override void OnEnable()
    {
        bool b = ProjectParameters.main != null && ProjectParameters.main.ab_on_level_reward;
        A_target?.SetActive(!b);
        B_target?.SetActive(b);
    }
}
