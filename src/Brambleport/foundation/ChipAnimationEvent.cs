namespace Brambleport;

/// <summary>Animation events of piece and effect clips: switch clip, remove the object, play a sound.</summary>
public class ChipAnimationEvent : Component
{
    public void PlayAnimation(string name) => GetComponent<Animation>()?.CrossFade(name);

    public void DestroySelf() => Destroy(gameObject);

    public void SoundShot(string name) => AudioAssistant.Shot(name);
}
