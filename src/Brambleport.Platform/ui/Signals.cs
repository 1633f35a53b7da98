namespace Brambleport.Platform;

/// <summary>A message sent on a stream named by category and name.</summary>
public sealed class Signal
{
    public Signal(SignalStream stream, string message, object? value) { this.stream = stream; this.message = message; valueAsObject = value; }
    public readonly SignalStream stream;
    public readonly string message;
    public readonly object? valueAsObject;
    public string category => stream.category;
    public string name => stream.name;
    public bool hasValue => valueAsObject != null;
    public bool TryGetValue<T>(out T value)
    {
        if (valueAsObject is T v) { value = v; return true; }
        value = default!;
        return false;
    }
}

/// <summary>A named stream of signals; receivers connected to it hear every signal sent on it, at once.</summary>
public sealed class SignalStream
{
    static readonly Dictionary<(string, string), SignalStream> streams = new();

    static SignalStream() => Engine.OnReset(() => { foreach (var s in streams.Values) s.receivers.Clear(); });

    readonly List<SignalReceiver> receivers = new(2);
    public readonly string category, name;

    SignalStream(string category, string name) { this.category = category; this.name = name; }

    /// <summary>The stream of that category and name (made on first use).</summary>
    public static SignalStream Get(string category, string name)
    {
        if (!streams.TryGetValue((category, name), out var s)) streams[(category, name)] = s = new SignalStream(category, name);
        return s;
    }

    /// <summary>Where every view reports its show and hide actions.</summary>
    public static SignalStream ViewStream => Get("View", "UIView");
    /// <summary>Where every button reports its clicks.</summary>
    public static SignalStream ButtonStream => Get("Button", "UIButton");

    internal void Connect(SignalReceiver r) { if (!receivers.Contains(r)) receivers.Add(r); }
    internal void Disconnect(SignalReceiver r) => receivers.Remove(r);

    public int ReceiverCount => receivers.Count;

    public void Send(string message = "", object? value = null)
    {
        var signal = new Signal(this, message ?? "", value);
        // a receiver may disconnect while it handles the signal
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            try { r.callback(signal); }
            catch (Exception e) { Engine.ReportError(e); }
            if (i < receivers.Count && receivers[i] != r) i--;
        }
    }
}

/// <summary>Sends signals by category and name (for example "Show" / "HeartPopup" opens that popup).</summary>
public static class Signals
{
    public static void Send(string category, string name, string message = "") => SignalStream.Get(category, name).Send(message);
}

public sealed class SignalReceiver
{
    internal readonly Action<Signal> callback;
    public SignalReceiver(Action<Signal> callback) => this.callback = callback;
    public SignalReceiver ConnectTo(SignalStream s) { s.Connect(this); return this; }
    public SignalReceiver DisconnectFrom(SignalStream s) { s.Disconnect(this); return this; }
}

public enum UIViewAction { Show, InstantShow, Hide, InstantHide, ReverseShow, ReverseHide }

/// <summary>Value of a view signal: which view did what.</summary>
public sealed class ViewSignalData
{
    public ViewSignalData(UIView view, UIViewAction action) { this.view = view; this.action = action; }
    public readonly UIView view;
    public readonly UIViewAction action;
    public string viewCategory => view.viewCategory;
    public string viewName => view.viewName;
}

public enum ButtonTrigger { Click, DoubleClick, LongClick }

/// <summary>Value of a button signal.</summary>
public sealed class ButtonSignalData
{
    public ButtonSignalData(Button button, ButtonTrigger trigger) { this.button = button; this.trigger = trigger; }
    public readonly Button button;
    public readonly ButtonTrigger trigger;
    public string buttonName => button.buttonName;
}
