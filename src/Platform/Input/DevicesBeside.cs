namespace Platform;

/// <summary>
/// The world's input from a source other than the host's devices (a recording being replayed), with the devices
/// read beside it into <see cref="World.hostInput"/> every frame. Nothing of the devices reaches the world's input,
/// so what is replayed stays as it was recorded; only what must answer the person at the window whatever the game
/// is fed (a full-screen card's close, the fullscreen key) reads the devices there.
/// </summary>
public sealed class DevicesBeside : IInputSource
{
    private readonly IInputSource _game;
    private readonly IInputSource _devices;
    private readonly InputState _host = new();

    public DevicesBeside(IInputSource game, IInputSource devices, World world)
    {
        _game = game;
        _devices = devices;
        world.hostInput = _host;
    }

    public void Poll(InputState state, long frame)
    {
        _game.Poll(state, frame);
        _host.BeginFrame();
        _devices.Poll(_host, frame);
    }
}
