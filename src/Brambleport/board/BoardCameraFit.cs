/*
 * Resizes the camera each LateUpdate so the whole field plus margin fits, leaving it alone while
 * no field exists.
 */
namespace Brambleport;

/// <summary>Frames the current board with a margin, whatever its size.</summary>
public sealed class BoardCameraFit : Component
{
    public float margin = 0.6f;
    Camera? cam;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        var field = FieldAssistant.main?.field;
        if (cam == null || field == null) return;
        float offset = ProjectParameters.main != null ? ProjectParameters.main.slot_offset : 0.7f;
        float w = offset * field.width + margin * 2f;
        float h = offset * field.height + margin * 2f;
        // Half the visible height: 9 by 10 cells at 0.7 give 7.5 by 8.2, so aspect 0.5 yields
        // max(8.2, 15) / 2 = 7.5.
        cam.orthographicSize = MathF.Max(h, w / cam.aspect) / 2f;
    }
}
