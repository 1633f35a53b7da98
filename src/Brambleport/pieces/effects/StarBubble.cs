/*
 * Runs two chained tweens: Move pops the star out, and its completion calls MoveCheck, which flies
 * it to the counter, refreshes the count and destroys the object. Both sequences target this
 * transform, which OnDestroy uses to kill them.
 */
namespace Brambleport;

/// <summary>A star that pops out below its start and flies to the top bar's star counter.</summary>
public class StarBubble : Component
{
    public Transform? target;

    public void Move(Transform start, Transform? _target)
    {
        transform.position = start.position;
        transform.localScale = Vector3.Zero;
        target = _target;
        float t = Rand.Range(0.2f, 0.8f);
        var p = transform.position;
        // From (2, 3) the star lands at X 1 to 2 and Y 2 to 3, keeping its depth.
        var to = new Vector3(Rand.Range(p.X - 1f, p.X), Rand.Range(p.Y - 1f, p.Y), p.Z);
        var seq = Tweens.Sequence().SetTarget(transform);
        seq.Append(transform.DOScale(0.8f, t));
        seq.Join(transform.DOMove(to, t).SetEase(Ease.InOutQuad));
        seq.OnComplete(() =>
        {
            AudioAssistant.Shot("Move_star");
            MoveCheck();
        });
    }

    public void MoveCheck()
    {
        // Resolved when the flight starts; if the target is gone, the star shrinks where it is.
        var to = target.IsAlive() ? UIEffects.WorldPoint(target!) : transform.position;
        var seq = Tweens.Sequence().SetTarget(transform);
        seq.Append(transform.DOMove(to, 0.8f).SetEase(Ease.InOutQuad));
        seq.Join(transform.DORotate(new Vector3(0f, 0f, -20f), 0.8f));
        // Appended, so shrinking starts after the 0.8 s flight and ends at 1.3 s.
        seq.Append(transform.DOScale(0f, 0.5f));
        seq.OnComplete(() =>
        {
            AudioAssistant.Shot("Earn_star");
            TopContainer.main?.TopInfoUpdate(TopContainer.TopItem.Star);
            Destroy(gameObject);
        });
    }

    protected override void OnDestroy() => transform.DOKill();
}
