/*
 * Checks the view sizes that the board and decoration cameras set for themselves in their first
 * frame, and that shaking leaves the board camera where it was. Each test resets the world, adds
 * the camera before the component that frames it, and steps once before reading any result.
 */
namespace Brambleport.Tests.Session;

public class CameraTests
{
    [Fact]
    public void The_board_camera_fits_a_nine_by_nine_board_into_a_screen_wide_half_high_area()
    {
        World.Reset();
        var area = new GameObject("FieldArea").AddComponent<FieldArea>();
        area.rectSize = new Vector2(1080, 960);
        area.parentSize = new Vector2(1080, 1920);
        area.UpdateParameters();
        // Orthographic size is half the view's height, so 6.3 means 12.6 units for the 1920 of the
        // parent and 6.3 units for the 960 of the area.
        Assert.Equal(6.3f, GameAreaCamera.GetTargetSize(), 3);

        var go = new GameObject("BoardCamera");
        var cam = go.AddComponent<Camera>();
        var board = go.AddComponent<GameAreaCamera>();
        board.targetBoard = area;
        World.Step();
        Assert.Equal(6.3f, cam.orthographicSize, 3);
        Assert.Equal(new Vector3(0, 0, -10), board.cameraOriginPosition);
    }

    [Fact]
    public void Two_shakes_in_a_row_end_at_the_framed_position()
    {
        World.Reset();
        var go = new GameObject("BoardCamera");
        go.AddComponent<Camera>();
        var board = go.AddComponent<GameAreaCamera>();
        World.Step();
        var origin = board.cameraOriginPosition;
        GameAreaCamera.ShakeCamera();
        World.Steps(3);
        // The second shake comes only 3 frames after the first. A shake that took its current,
        // displaced position as the origin would end off the framed one.
        GameAreaCamera.ShakeCamera();
        World.RunFor(0.3f);
        Assert.Equal(origin, go.transform.position);
    }

    [Fact]
    public void The_decoration_camera_fills_the_height_of_a_portrait_screen()
    {
        World.Reset();
        var go = new GameObject("DecorationCamera");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<DecorationCamera>();
        World.Step();
        Assert.Equal(14.465f, cam.orthographicSize, 3);
    }
}
