using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The input that reached the game during a run, as changes with their frame numbers: frame 0 is the whole state
/// in the frame the run started in; every later frame with a change is a frame number (counted from the last one
/// stored), how many changes, then the changes. A change is a code and its values: 1 a key (key, held/down/up
/// bits), 2 the pointer (x, y), 3 the primary button (held/down/up bits), 4 a key or button went down, 5 the gamepad
/// (flags, held/down/up buttons, stick, stick push), 6 the device touched last, 7 the screen size, 8 the window
/// focus, 9 a key of the devices' own state (key, held/down/up bits), 10 the devices' state is kept apart. The
/// devices' state behind the player's bindings (what menus and the key chooser read) is kept, as codes 9, only when
/// a binding stage stands between the devices and the game; frame 0 then says so with code 10. A frame with nothing
/// new costs nothing.
/// </summary>
public sealed class InputTrack
{
    private const int KeyChange = 1, PointerChange = 2, PrimaryChange = 3, AnyKeyDown = 4, PadChange = 5, DeviceChange = 6, ScreenChange = 7, FocusChange = 8,
        DeviceKeyChange = 9, DeviceLayer = 10;
    private const int KeyCount = (int)Platform.Key.Count;

    private readonly ByteLog _log;
    private readonly ByteLog _frame = new(512);
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _deviceHeld = new bool[KeyCount];
    private bool _layered;
    private Vector2 _pointer;
    private bool _primary;
    private uint _padHeld;
    private bool _padConnected;
    private Vector2 _stick;
    private PadDirection _stickDirection;
    private InputDevice _device;
    private int _width, _height;
    private bool _focused;
    private int _lastFrame;
    private int _changes;

    public InputTrack(int capacity) => _log = new ByteLog(capacity);

    public int length => _log.length;

    /// <summary>Starts a new track with the whole state of the run's first frame as frame 0.</summary>
    public void Begin(InputState input, ScreenSize screen, WindowFocus focus)
    {
        _log.Clear();
        _lastFrame = 0;
        _frame.Clear();
        _changes = 0;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            _held[(int)k] = input.GetKey(k);
            if (input.GetKey(k) || input.GetKeyDown(k) || input.GetKeyUp(k)) KeyChanged(k, input);
        }
        var device = input.device;
        _layered = !ReferenceEquals(device, input);
        if (_layered)
        {
            Change(DeviceLayer);
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                _deviceHeld[(int)k] = device.GetKey(k);
                if (device.GetKey(k) || device.GetKeyDown(k) || device.GetKeyUp(k)) DeviceKeyChanged(k, device);
            }
        }
        _pointer = input.pointerPosition;
        Pointer(input.pointerPosition);
        _primary = input.primaryHeld;
        Primary(input);
        if (input.anyKeyDown) Change(AnyKeyDown);
        Pad(input.gamepad);
        _device = input.lastDevice;
        Change(DeviceChange);
        _frame.Byte((int)_device);
        _width = screen.width;
        _height = screen.height;
        Screen();
        _focused = focus.focused;
        Change(FocusChange);
        _frame.Byte(_focused ? 1 : 0);
        EndFrame(0);
    }

    /// <summary>Stores what changed in frame <paramref name="frame"/> (counted from the run's first frame) since the last one stored.</summary>
    public void Add(int frame, InputState input, ScreenSize screen, WindowFocus focus)
    {
        for (int i = 1; i < KeyCount; i++)
        {
            var k = (Key)i;
            bool held = input.GetKey(k), down = input.GetKeyDown(k), up = input.GetKeyUp(k);
            if (held == _held[i] && !down && !up) continue;
            _held[i] = held;
            KeyChanged(k, input);
        }
        var device = input.device;
        if (_layered && !ReferenceEquals(device, input))
        {
            for (int i = 1; i < KeyCount; i++)
            {
                var k = (Key)i;
                bool held = device.GetKey(k), down = device.GetKeyDown(k), up = device.GetKeyUp(k);
                if (held == _deviceHeld[i] && !down && !up) continue;
                _deviceHeld[i] = held;
                DeviceKeyChanged(k, device);
            }
        }
        if (input.pointerPosition != _pointer)
        {
            _pointer = input.pointerPosition;
            Pointer(_pointer);
        }
        if (input.primaryHeld != _primary || input.primaryDown || input.primaryUp)
        {
            _primary = input.primaryHeld;
            Primary(input);
        }
        if (input.anyKeyDown) Change(AnyKeyDown);
        var pad = input.gamepad;
        if (pad.heldMask != _padHeld || pad.downMask != 0 || pad.upMask != 0 || pad.connected != _padConnected || pad.unplugged
            || pad.anyDown || pad.leftStick != _stick || pad.stickDirection != _stickDirection || pad.stickPushed != PadDirection.None)
            Pad(pad);
        if (input.lastDevice != _device)
        {
            _device = input.lastDevice;
            Change(DeviceChange);
            _frame.Byte((int)_device);
        }
        if (screen.width != _width || screen.height != _height)
        {
            _width = screen.width;
            _height = screen.height;
            Screen();
        }
        if (focus.focused != _focused)
        {
            _focused = focus.focused;
            Change(FocusChange);
            _frame.Byte(_focused ? 1 : 0);
        }
        if (_changes > 0) EndFrame(frame);
    }

    private void Change(int code)
    {
        _changes++;
        _frame.Byte(code);
    }

    private void KeyChanged(Key k, InputState input)
    {
        Change(KeyChange);
        _frame.Byte((int)k);
        _frame.Byte(Bits(input.GetKey(k), input.GetKeyDown(k), input.GetKeyUp(k)));
    }

    private void DeviceKeyChanged(Key k, InputState device)
    {
        Change(DeviceKeyChange);
        _frame.Byte((int)k);
        _frame.Byte(Bits(device.GetKey(k), device.GetKeyDown(k), device.GetKeyUp(k)));
    }

    private void Pointer(Vector2 p)
    {
        Change(PointerChange);
        _frame.Float(p.X);
        _frame.Float(p.Y);
    }

    private void Primary(InputState input)
    {
        Change(PrimaryChange);
        _frame.Byte(Bits(input.primaryHeld, input.primaryDown, input.primaryUp));
    }

    private void Pad(GamepadState pad)
    {
        _padHeld = pad.heldMask;
        _padConnected = pad.connected;
        _stick = pad.leftStick;
        _stickDirection = pad.stickDirection;
        Change(PadChange);
        _frame.Byte(Bits(pad.connected, pad.unplugged, pad.anyDown));
        _frame.VarUInt(pad.heldMask);
        _frame.VarUInt(pad.downMask);
        _frame.VarUInt(pad.upMask);
        _frame.Float(pad.leftStick.X);
        _frame.Float(pad.leftStick.Y);
        _frame.Byte((int)pad.stickDirection | ((int)pad.stickPushed << 4));
    }

    private void Screen()
    {
        Change(ScreenChange);
        _frame.VarUInt((uint)_width);
        _frame.VarUInt((uint)_height);
    }

    private static int Bits(bool a, bool b, bool c) => (a ? 1 : 0) | (b ? 2 : 0) | (c ? 4 : 0);

    private void EndFrame(int frame)
    {
        _log.VarUInt((uint)(frame - _lastFrame));
        _log.VarUInt((uint)_changes);
        _log.Bytes(_frame.written);
        _lastFrame = frame;
        _frame.Clear();
        _changes = 0;
    }

    public byte[] ToArray() => _log.written.ToArray();

    /// <summary>The track so far, for packing in place.</summary>
    public ReadOnlySpan<byte> written => _log.written;

    /// <summary>Whether <paramref name="track"/> reads whole, starts with frame 0 and stays within <paramref name="frames"/>.</summary>
    public static bool Check(byte[] track, int frames, out string problem)
    {
        var player = new Player(track);
        // Every run's track opens with the whole state of its first frame; one without it is not a run's.
        if (!player.broken && player.nextFrame != 0)
        {
            problem = "its input does not begin with the run's first frame";
            return false;
        }
        var scratch = new InputState();
        var screen = new ScreenSize();
        var focus = new WindowFocus();
        // Only the frames that hold changes are visited, so the check costs the track's length, not the frame count's.
        while (!player.broken && player.nextFrame is int f && f <= frames)
            player.Apply(f, scratch, screen, focus);
        problem = player.broken ? "its input cannot be read" : player.nextFrame is int n ? "its input goes on past its last frame (" + n + ")" : "";
        return problem.Length == 0;
    }

    /// <summary>Puts a track's changes back into an input state, frame by frame.</summary>
    public sealed class Player
    {
        private readonly ByteReader _r;
        private readonly InputState _device = new();
        private bool _layered;

        public Player(byte[] track)
        {
            _r = new ByteReader(track, 0, track.Length);
            ReadFrameNumber(0);
        }

        /// <summary>The next frame that holds changes, or null when the track is done.</summary>
        public int? nextFrame { get; private set; }

        public bool broken { get; private set; }

        private void ReadFrameNumber(int from)
        {
            if (_r.atEnd) { nextFrame = null; return; }
            long n = from + (long)_r.VarUInt();
            if (_r.truncated || n > int.MaxValue) { broken = true; nextFrame = null; return; }
            nextFrame = (int)n;
        }

        /// <summary>Applies the changes of <paramref name="frame"/>, if it has any; frames must come in order, each one given.</summary>
        public void Apply(int frame, InputState input, ScreenSize screen, WindowFocus focus)
        {
            // The devices' own state has its edges cleared each frame, as the world's has.
            if (_layered) _device.BeginFrame();
            if (broken || nextFrame != frame) return;
            uint count = _r.VarUInt();
            // Each change takes a byte at least: a count beyond what is left is damage, found before any is read.
            if (count > (uint)_r.remaining) broken = true;
            for (uint i = 0; i < count && !broken; i++) ApplyOne(input, screen, focus);
            if (_r.truncated) broken = true;
            if (broken) { nextFrame = null; return; }
            ReadFrameNumber(frame);
            if (nextFrame == frame) { broken = true; nextFrame = null; }
        }

        private void ApplyOne(InputState input, ScreenSize screen, WindowFocus focus)
        {
            int code = _r.Byte();
            switch (code)
            {
                case KeyChange:
                {
                    int k = _r.Byte();
                    int bits = _r.Byte();
                    if (k <= 0 || k >= KeyCount) { broken = true; return; }
                    input.SetKeyState((Key)k, (bits & 1) != 0, (bits & 2) != 0, (bits & 4) != 0);
                    break;
                }
                case PointerChange:
                    input.pointerPosition = new Vector2(_r.Float(), _r.Float());
                    break;
                case PrimaryChange:
                {
                    int bits = _r.Byte();
                    input.primaryHeld = (bits & 1) != 0;
                    input.primaryDown = (bits & 2) != 0;
                    input.primaryUp = (bits & 4) != 0;
                    break;
                }
                case AnyKeyDown:
                    input.anyKeyDown = true;
                    break;
                case PadChange:
                {
                    int flags = _r.Byte();
                    uint held = _r.VarUInt(), down = _r.VarUInt(), up = _r.VarUInt();
                    var stick = new Vector2(_r.Float(), _r.Float());
                    int dirs = _r.Byte();
                    if ((dirs & 15) > (int)PadDirection.Down || (dirs >> 4) > (int)PadDirection.Down) { broken = true; return; }
                    input.gamepad.Restore((flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, held, down, up, stick, (PadDirection)(dirs & 15), (PadDirection)(dirs >> 4));
                    break;
                }
                case DeviceChange:
                {
                    int d = _r.Byte();
                    if (d > (int)InputDevice.Gamepad) { broken = true; return; }
                    input.lastDevice = (InputDevice)d;
                    break;
                }
                case ScreenChange:
                {
                    uint w = _r.VarUInt(), h = _r.VarUInt();
                    if (w is 0 or > 100_000 || h is 0 or > 100_000) { broken = true; return; }
                    screen.Set((int)w, (int)h);
                    break;
                }
                case FocusChange:
                    focus.Set(_r.Byte() != 0);
                    break;
                case DeviceLayer:
                    _layered = true;
                    input.SetDevice(_device);
                    break;
                case DeviceKeyChange:
                {
                    int k = _r.Byte();
                    int bits = _r.Byte();
                    if (k <= 0 || k >= KeyCount || !_layered) { broken = true; return; }
                    _device.SetKeyState((Key)k, (bits & 1) != 0, (bits & 2) != 0, (bits & 4) != 0);
                    break;
                }
                default:
                    broken = true;
                    return;
            }
        }
    }
}
