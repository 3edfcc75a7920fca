namespace Hedgerow.Engine.Input;

/// <summary>The table of named axes and buttons. Names are case-sensitive, as game code spells them.</summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<InputBinding> _list = new();

    public IReadOnlyList<InputBinding> All => _list;

    public InputBinding? Find(string name) => _index.TryGetValue(name, out int i) ? _list[i] : null;

    internal bool TryGetIndex(string name, out int index) => _index.TryGetValue(name, out index);

    /// <summary>Adds a binding, or returns the existing one of that name so it can be extended.</summary>
    public InputBinding Define(string name)
    {
        if (_index.TryGetValue(name, out int i)) return _list[i];
        var b = new InputBinding(name);
        _index[name] = _list.Count;
        _list.Add(b);
        Added?.Invoke(b);
        return b;
    }

    internal event Action<InputBinding>? Added;

    /// <summary>
    /// Desktop defaults: WASD or arrows move, the mouse looks while captured, Space jumps; "Q" fires and also
    /// answers to the left mouse button, "E" aims and also answers to the right one; left Ctrl cycles the stance and
    /// Z goes prone or gets up.
    /// </summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.Define("Horizontal").Keys(KeyCode.D, KeyCode.RightArrow).NegativeKeysAre(KeyCode.A, KeyCode.LeftArrow);
        b.Define("Vertical").Keys(KeyCode.W, KeyCode.UpArrow).NegativeKeysAre(KeyCode.S, KeyCode.DownArrow);
        var mx = b.Define("Mouse X");
        mx.MouseAxis = MouseAxis.X;
        mx.Sensitivity = 0.1f;
        var my = b.Define("Mouse Y");
        my.MouseAxis = MouseAxis.Y;
        my.Sensitivity = 0.1f;
        var wheel = b.Define("Mouse ScrollWheel");
        wheel.MouseAxis = MouseAxis.Wheel;
        wheel.Sensitivity = 0.1f;
        wheel.MouseNeedsCapturedCursor = false;
        b.Define("Jump").Instant().Keys(KeyCode.Space);
        b.Define("LeftShift").Instant().Keys(KeyCode.LeftShift);
        b.Define("LeftCtrl").Instant().Keys(KeyCode.LeftControl);
        b.Define("Prone").Instant().Keys(KeyCode.Z);
        b.Define("E").Instant().Keys(KeyCode.E).Mouse(MouseButton.Right);
        b.Define("Q").Instant().Keys(KeyCode.Q).Mouse(MouseButton.Left);
        b.Define("R").Instant().Keys(KeyCode.R);
        b.Define("G").Instant().Keys(KeyCode.G);
        b.Define("Tab").Instant().Keys(KeyCode.Tab);
        b.Define("M").Instant().Keys(KeyCode.M);
        return b;
    }
}
