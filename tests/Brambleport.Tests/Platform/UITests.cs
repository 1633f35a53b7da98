namespace Brambleport.Tests.Platform;

public class UITests
{
    // screen centre in reference pixels (origin bottom-left); canvas units put (0, 0) there
    static readonly Vector2 Centre = new(540, 960);

    static Canvas MakeCanvas() => new GameObject("Canvas").AddComponent<Canvas>();

    static T Widget<T>(Transform parent, string name, Vector2 size, Vector3 at = default) where T : UIElement, new()
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var w = go.AddComponent<T>();
        w.size = size;
        return w;
    }

    static UIView View(Transform parent, string category, string name, bool active = false)
    {
        var go = new GameObject(name, parent);
        var v = go.AddComponent<UIView>();
        v.viewCategory = category;
        v.viewName = name;
        go.SetActive(active);
        return v;
    }

    static (FlowController flow, Dictionary<string, UIView> views) Shell()
    {
        World.Reset();
        var canvas = MakeCanvas();
        var views = new Dictionary<string, UIView>();
        foreach (var n in new[] { "Main", "GameField", "Background", "HeartPopup", "Store" })
            views[n] = View(canvas.transform, n == "GameField" ? "InGame" : n == "Main" ? "Decoration" : "Popup", n);
        var graph = new FlowGraph()
            .AddScreen("Decoration", ("Decoration", "Main"))
            .AddScreen("InGame", ("InGame", "GameField"))
            .AddPopup("HeartPopup", ("Popup", "Background"), ("Popup", "HeartPopup"))
            .AddPopup("Store", ("Popup", "Background"), ("Popup", "Store"))
            .Route("Show", "HeartPopup", "HeartPopup")
            .Route("Show", "Store", "Store");
        graph.startNode = "Decoration";
        var flow = new GameObject("Flow").AddComponent<FlowController>();
        flow.graph = graph;
        World.Step();
        return (flow, views);
    }

    [Fact]
    public void A_show_signal_opens_its_popup_over_the_screen_and_the_back_steps_return_node_by_node()
    {
        var (flow, views) = Shell();
        Assert.Equal("Decoration", flow.activeNode?.name);
        World.RunFor(0.5f);
        Assert.True(views["Main"].IsVisible);

        Signals.Send("Show", "HeartPopup");
        Assert.Equal("HeartPopup", flow.activeNode?.name);
        Assert.Equal("Decoration", flow.previousActiveNode?.name);
        Signals.Send("Show", "Store");
        World.RunFor(0.5f);
        Assert.True(views["Store"].IsVisible && views["HeartPopup"].IsVisible && views["Main"].IsVisible);

        Assert.True(flow.GoBack());
        World.RunFor(0.5f);
        Assert.Equal("HeartPopup", flow.activeNode?.name);
        Assert.True(views["Store"].IsHidden);
        Assert.False(views["Store"].gameObject.activeSelf);
        Assert.True(views["HeartPopup"].IsVisible);

        Assert.True(flow.GoBack());
        World.RunFor(0.5f);
        Assert.Equal("Decoration", flow.activeNode?.name);
        Assert.True(views["HeartPopup"].IsHidden && views["Background"].IsHidden);
        Assert.True(views["Main"].IsVisible);
    }

    [Fact, ExpectsEngineErrors]
    public void A_screen_change_hides_the_old_screen_and_its_popups_and_unknown_nodes_change_nothing()
    {
        var (flow, views) = Shell();
        Signals.Send("Show", "HeartPopup");
        Assert.True(flow.SetActiveNodeByName("InGame"));
        World.RunFor(0.5f);
        Assert.True(views["GameField"].IsVisible);
        Assert.True(views["Main"].IsHidden && views["HeartPopup"].IsHidden);
        Assert.False(flow.SetActiveNodeByName("Nowhere"));
        Assert.Equal("InGame", flow.activeNode?.name);
    }

    [Fact]
    public void Views_raise_show_and_hide_events_and_report_on_the_view_stream()
    {
        World.Reset();
        var view = View(MakeCanvas().transform, "Popup", "LevelClear");
        var log = new List<string>();
        view.OnShow.AddListener(() => log.Add("show"));
        view.OnShowFinished.AddListener(() => log.Add("showFinished"));
        view.OnHide.AddListener(() => log.Add("hide"));
        view.OnHideFinished.AddListener(() => log.Add("hideFinished"));
        var signals = new List<UIViewAction>();
        new SignalReceiver(s => { if (s.TryGetValue<ViewSignalData>(out var d)) signals.Add(d.action); }).ConnectTo(SignalStream.ViewStream);

        view.Show();
        Assert.True(view.IsShowing);
        Assert.Equal(new[] { "show" }, log);
        World.RunFor(view.showDuration + 0.05f);
        Assert.True(view.IsVisible);
        view.Hide();
        World.RunFor(view.hideDuration + 0.05f);
        Assert.Equal(new[] { "show", "showFinished", "hide", "hideFinished" }, log);
        Assert.Equal(new[] { UIViewAction.Show, UIViewAction.Hide }, signals);
        view.Show(instant: true);
        Assert.True(view.IsVisible);
        Assert.Equal(UIViewAction.InstantShow, signals[^1]);
    }

    [Fact]
    public void A_tap_clicks_the_topmost_button_and_a_drag_off_it_does_not()
    {
        var input = new ScriptedInput();
        World.Reset(input: input);
        var canvas = MakeCanvas();
        var back = Widget<Button>(canvas.transform, "back", new Vector2(400, 400));
        var front = Widget<Button>(canvas.transform, "front", new Vector2(200, 200));
        int backClicks = 0, frontClicks = 0, buttonSignals = 0;
        back.onClick.AddListener(() => backClicks++);
        front.onClick.AddListener(() => frontClicks++);
        new SignalReceiver(_ => buttonSignals++).ConnectTo(SignalStream.ButtonStream);

        input.Tap(Centre).Tap(Centre + new Vector2(150, 0)).Press(Centre).MoveTo(Centre + new Vector2(500, 0)).Release();
        World.Steps(8);
        Assert.Equal(1, frontClicks);
        Assert.Equal(1, backClicks);
        Assert.Equal(2, buttonSignals);

        front.interactable = false;
        input.Tap(Centre);
        World.Steps(3);
        Assert.Equal(1, frontClicks);
        Assert.Equal(1, backClicks); // the disabled button still blocks the one under it
    }

    [Fact]
    public void Pointer_over_UI_follows_active_raycast_targets_and_canvas_groups()
    {
        var input = new ScriptedInput();
        World.Reset(input: input);
        var canvas = MakeCanvas();
        var panel = Widget<Image>(canvas.transform, "panel", new Vector2(200, 200));
        var label = Widget<Label>(canvas.transform, "label", new Vector2(1000, 1000));
        input.MoveTo(Centre).Idle(10);
        World.Step();
        Assert.True(EventSystem.IsPointerOverGameObject());
        Assert.False(EventSystem.IsOverUI(Centre + new Vector2(300, 0))); // only the label is there, and labels take no ray casts
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.False(EventSystem.IsPointerOverGameObject());
        group.blocksRaycasts = true;
        panel.gameObject.SetActive(false);
        Assert.False(EventSystem.IsPointerOverGameObject());
        Assert.NotNull(label);
    }

    [Fact]
    public void Group_alpha_follows_groups_added_enabled_destroyed_and_a_move_to_another_parent()
    {
        World.Reset();
        var canvas = MakeCanvas();
        var faded = new GameObject("faded", canvas.transform);
        var outer = faded.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        var panel = new GameObject("panel", canvas.transform);
        var image = Widget<Image>(panel.transform, "image", new Vector2(10, 10));
        Assert.Equal(1f, image.GroupAlpha);

        var own = panel.AddComponent<CanvasGroup>();
        own.alpha = 0.8f;
        Assert.Equal(0.8f, image.GroupAlpha, 4);
        panel.transform.SetParent(faded.transform);
        Assert.Equal(0.4f, image.GroupAlpha, 4);
        // alpha and the flags are read every time, not kept
        outer.alpha = 0.25f;
        Assert.Equal(0.2f, image.GroupAlpha, 4);
        own.ignoreParentGroups = true;
        Assert.Equal(0.8f, image.GroupAlpha, 4);
        own.ignoreParentGroups = false;
        own.enabled = false;
        Assert.Equal(0.25f, image.GroupAlpha, 4);
        Component.Destroy(outer);
        World.Step();
        Assert.Equal(1f, image.GroupAlpha, 4);
    }

    [Theory]
    [InlineData(15, "abcdefghijklmnopqrst", "abcdefghijklmno")]
    [InlineData(5, "ab\ncd\ref", "abcde")]
    [InlineData(0, "no limit here", "no limit here")]
    public void Text_input_keeps_to_its_character_limit(int limit, string typed, string expected)
    {
        World.Reset();
        var field = Widget<InputField>(MakeCanvas().transform, "name", new Vector2(400, 80));
        field.characterLimit = limit;
        field.text = typed;
        Assert.Equal(expected, field.text);
        field.text = "";
        field.ActivateInputField();
        InputField.TypeToFocused(typed.Replace("\n", "").Replace("\r", ""));
        Assert.Equal(expected, field.text);
        field.Type("\b");
        Assert.Equal(expected[..^1], field.text);
    }

    [Fact]
    public void Scroll_view_normalized_position_moves_its_content()
    {
        World.Reset();
        var scroll = Widget<ScrollRect>(MakeCanvas().transform, "scroll", new Vector2(400, 600));
        var content = Widget<UIElement>(scroll.transform, "content", new Vector2(400, 1600));
        scroll.content = content;
        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(-500f, content.transform.localPosition.Y, 3); // top of the content at the top of the viewport
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(500f, content.transform.localPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer_as_a_drag_would()
    {
        var input = new ScriptedInput();
        World.Reset(input: input);
        var scroll = Widget<ScrollRect>(MakeCanvas().transform, "scroll", new Vector2(400, 600));
        var content = Widget<UIElement>(scroll.transform, "content", new Vector2(400, 1600));
        content.raycastTarget = false;
        scroll.content = content;
        scroll.verticalNormalizedPosition = 1f;
        World.Step();
        // turned towards the player: the list moves up by one notch, as a 120-pixel drag upwards moves it
        input.Wheel(Centre, -1f);
        World.Step();
        Assert.Equal(-500f + EventSystem.WheelStep, content.transform.localPosition.Y, 3);
        input.Wheel(Centre, 1f).Wheel(Centre + new Vector2(400, 0), -3f); // the second is off the view
        World.Steps(2);
        Assert.Equal(-500f, content.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Slider_clamps_and_fills_and_fades_draw_through_the_renderers()
    {
        World.Reset();
        var canvas = MakeCanvas();
        var slider = Widget<Slider>(canvas.transform, "bar", new Vector2(400, 40));
        var fill = Widget<Image>(slider.transform, "fill", new Vector2(400, 40));
        slider.fillImage = fill;
        float seen = -1;
        slider.onValueChanged.AddListener(v => seen = v);
        slider.value = 2f;
        Assert.Equal(1f, slider.value);
        Assert.Equal(1f, seen);
        slider.DOValue(0.5f, 0.5f).SetEase(Ease.Linear);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        World.RunFor(0.25f);
        World.Step(); // renderers take the values in the next LateUpdate
        Assert.InRange(fill.spriteRenderer.size.X, 280f, 320f);
        Assert.InRange(fill.spriteRenderer.color.a, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_filled_bar_starts_at_its_left_edge_however_full(float share)
    {
        World.Reset();
        var canvas = MakeCanvas();
        // a bar off the canvas centre and inside a moved parent, as the progress bars stand
        var holder = new GameObject("holder", canvas.transform);
        holder.transform.localPosition = new Vector3(-40, 700, 0);
        var fill = Widget<Image>(holder.transform, "fill", new Vector2(560, 52), new Vector3(-40, -14, 0));
        fill.fillAmount = share;
        World.Step();
        var r = fill.spriteRenderer;
        var centre = canvas.WorldToScreenPoint(r.Centre);
        Assert.True(fill.TryGetScreenRect(out var min, out var extent));
        Assert.Equal(min.X, centre.X - r.size.X / 2f, 2);
        Assert.Equal(560f * share, r.size.X, 2);
        Assert.Equal(min.Y + extent.Y / 2f, centre.Y, 2);
    }
}

public class OutsideLinkTests
{
    [Theory]
    [InlineData("https://www.brambleport.invalid/policy/terms.html", "https://www.brambleport.invalid/policy/terms.html")]
    [InlineData("https://brambleport.helpdesk.invalid/faq?q=a b", "https://brambleport.helpdesk.invalid/faq?q=a%20b")]
    [InlineData("http://www.brambleport.invalid/", null)]
    [InlineData("market://details?id=com.brambleport.game", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://user:secret@www.brambleport.invalid/", null)]
    [InlineData("--help", null)]
    [InlineData("www.brambleport.invalid", null)]
    [InlineData("", null)]
    public void Only_https_links_go_to_the_browser(string link, string? opened)
    {
        Assert.Equal(opened, Application.BrowserLink(link)?.AbsoluteUri);
    }

    [Fact]
    public void Links_are_recorded_and_handed_to_the_installed_opener_until_the_next_world()
    {
        World.Reset();
        var seen = new List<string>();
        Application.urlHandler = l =>
        {
            seen.Add(l);
            return true;
        };
        Application.OpenURL("https://a.invalid/");
        Assert.Equal(new[] { "https://a.invalid/" }, seen);
        Assert.Equal(new[] { "https://a.invalid/" }, Application.OpenedUrls);
        World.Reset();
        Application.OpenURL("https://b.invalid/");
        Assert.Single(seen);
    }

    [Theory]
    [InlineData("brambleport.helpdesk.invalid", "https://brambleport.helpdesk.invalid/faq")]
    [InlineData("evil.invalid/x?y=", null)]
    [InlineData("a b", null)]
    [InlineData("", null)]
    public void The_offline_support_desk_opens_the_faq_page_of_a_plain_domain(string domain, string? page)
    {
        World.Reset();
        var desk = new SupportDeskStandIn();
        desk.Install("id", domain, new Dictionary<string, object>());
        desk.ShowFAQs(new Dictionary<string, object>());
        Assert.Equal(page, SupportDeskStandIn.FaqPage(domain));
        Assert.Equal(page == null ? Array.Empty<string>() : new[] { page }, Application.OpenedUrls);
    }
}

public class ShortClickTests
{
    // per frame: the window's own edges (down, up, held) and the system's running totals of presses and releases
    public record Frame(bool down, bool up, bool held, long presses, long releases, bool over = true);

    static string Run(params Frame[] frames)
    {
        var catcher = new ShortClickCatcher();
        var seen = new System.Text.StringBuilder();
        foreach (var f in frames)
        {
            var s = new InputState { pointerDown = f.down, pointerUp = f.up, pointerHeld = f.held };
            catcher.Sample(ref s, f.presses, f.releases, f.over);
            seen.Append(s.pointerDown && s.pointerUp ? 'C' : s.pointerDown ? 'D' : s.pointerUp ? 'U' : '.');
        }
        return seen.ToString();
    }

    static Frame Idle(long p, long r, bool over = true) => new(false, false, false, p, r, over);

    public static TheoryData<string, Frame[]> Cases => new()
    {
        // a click inside one frame: the counts grow, the window saw no edge; it clicks a frame later,
        // when the window has surely read the same events
        { "...C.", new[] { Idle(0, 0), Idle(0, 0), Idle(1, 1), Idle(1, 1), Idle(1, 1) } },
        // the counts came before the window read the events, which then were a held click after all
        { ".D.U..", new[] { Idle(1, 1), new(true, false, true, 1, 1), new(false, false, true, 1, 1), new(false, true, false, 1, 1), Idle(1, 1), Idle(1, 1) } },
        // a held click the window saw, with the counts a frame early and a frame late
        { "D.U..", new Frame[] { new(true, false, true, 1, 0), new(false, false, true, 1, 0), new(false, true, false, 1, 0), Idle(1, 1), Idle(1, 1) } },
        { "D..U..", new Frame[] { new(true, false, true, 0, 0), new(false, false, true, 1, 0), new(false, false, true, 1, 1), new(false, true, false, 1, 1), Idle(1, 1), Idle(1, 1) } },
        // two quick clicks in one frame come out as two clicks
        { ".C.C..", new[] { Idle(2, 2), Idle(2, 2), Idle(2, 2), Idle(2, 2), Idle(2, 2), Idle(2, 2) } },
        // a click outside the window is used up without a click
        { "....", new[] { Idle(1, 1, false), Idle(1, 1, false), Idle(1, 1), Idle(1, 1) } },
        // without the system's counts the window's own edges pass unchanged
        { "D.U", new Frame[] { new(true, false, true, 0, 0), new(false, false, true, 0, 0), new(false, true, false, 0, 0) } },
        // a press still held is no click yet
        { "...", new[] { Idle(1, 0), Idle(1, 0), Idle(1, 0) } },
    };

    [Theory]
    [InlineData(new long[] { 0, 1, 1, 1 }, new[] { false, false, false, false }, "..B.")] // quick press
    [InlineData(new long[] { 1, 1, 1 }, new[] { true, false, false }, "B..")]          // a press the window saw
    [InlineData(new long[] { 1, 1, 1 }, new[] { false, false, false }, ".B.")]         // counted a frame early, never seen
    public void A_quick_back_key_press_is_not_lost(long[] totals, bool[] seen, string expected)
    {
        var catcher = new ShortClickCatcher();
        var got = new System.Text.StringBuilder();
        for (int i = 0; i < totals.Length; i++)
        {
            var s = new InputState { backPressed = seen[i] };
            catcher.SampleBack(ref s, totals[i], false, true);
            got.Append(s.backPressed ? 'B' : '.');
        }
        Assert.Equal(expected, got.ToString());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_and_release_between_two_frames_becomes_one_click(string expected, Frame[] frames)
    {
        Assert.Equal(expected, Run(frames));
    }

    [Fact]
    public void A_one_frame_click_presses_a_window_button()
    {
        var input = new ScriptedInput();
        World.Reset(input: input);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("b", canvas.transform);
        var b = go.AddComponent<Button>();
        b.size = new Vector2(200, 100);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        World.Step();
        input.Click(new Vector2(540, 960)).Idle().Click(new Vector2(900, 100));
        World.Steps(4);
        Assert.Equal(1, clicks);
    }
}
