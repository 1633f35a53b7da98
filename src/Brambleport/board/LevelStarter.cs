namespace Brambleport;

/// <summary>Starts a level on its first frame and goes away.</summary>
public sealed class LevelStarter : Component
{
    public int level = 1;

    protected override void Start()
    {
        BoardScene.StartLevel(level);
        Destroy(gameObject);
    }
}
