/*
 * Fills a world with endlessly looping animation and times one engine step of it. The 150 objects
 * split evenly into three kinds, 50 each, and twenty fading images hang under a canvas. Every
 * tween loops with -1, so the load does not run out during the warm-up or the 2000 measured
 * frames.
 */
using System.Numerics;
using Brambleport.Platform;

namespace Brambleport.Bench;

/// <summary>An animating world: 150 objects with endless tweens and sequences, skeletal clips and a UI canvas.</summary>
public static class TweenBench
{
    public static void Run()
    {
        Engine.Reset(new EngineOptions { Seed = 1, LogErrors = true });
        var root = new GameObject("root");
        // One table serves all the skeletal objects.
        var table = new ClipTable(0.7f);
        for (int i = 0; i < 150; i++)
        {
            var t = new GameObject("o" + i, root.transform).transform;
            switch (i % 3)
            {
                case 0:
                    // Durations spread from 0.5 s at i = 0 to 1.97 s at i = 147, so the tweens do
                    // not all turn round on one frame.
                    t.DOMoveY(1f, 0.5f + i * 0.01f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    // Join runs the punch alongside the rotation, so a pass lasts 1 s plus the 0.2
                    // s interval.
                    Tweens.Sequence()
                        .Append(t.DOLocalRotate(new Vector3(0, 0, 360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear))
                        .Join(t.DOPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 1f, 1, 1f))
                        .AppendInterval(0.2f)
                        .SetLoops(-1, LoopType.Incremental);
                    break;
                default:
                    var anim = t.gameObject.AddComponent<SkeletonAnimation>();
                    anim.clips = table;
                    anim.AnimationState.SetAnimation(0, "basic", true);
                    t.DOScale(1.2f, 0.8f).SetLoops(-1, LoopType.Restart);
                    break;
            }
        }
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var img = new GameObject("img" + i, canvas.transform).AddComponent<Image>();
            img.DOFade(0.2f, 0.6f).SetLoops(-1, LoopType.Yoyo);
        }
        var (us, bytes) = Measure.Steady(() => Engine.Step(1f / 60f), 2000);
        Measure.Print("animating_world_frame_time", us, "us/frame");
        Measure.Print("animating_world_alloc", bytes, "bytes/frame");
    }
}
