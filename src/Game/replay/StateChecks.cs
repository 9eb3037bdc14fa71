using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A small fingerprint of the simulation, taken once a second of play (game time, so pauses and held frames count
/// nothing): a 16-bit hash per figure of <see cref="Figure"/>. A recording keeps one per second; a replay takes its
/// own at the same moments and names the first second and figure that differ, instead of only the end's figures.
/// Taken at the start of a frame, before anything of it has run, so it sees the previous frame's end.
/// </summary>
public sealed class StateChecks
{
    /// <summary>What a check covers, in the order its hashes are stored.</summary>
    public enum Figure { Position, Lane, AirAndRoll, Distance, Coins, StreetStream, FloorQueue }

    public const int Figures = 7;
    private const int BytesPerCheck = Figures * 2;

    private readonly ByteLog _log;
    private double _playSeconds;
    private int _checks;
    private uint _digest = 2166136261u;

    public StateChecks(int capacity) => _log = new ByteLog(capacity);

    /// <summary>Checks taken since <see cref="Begin"/>.</summary>
    public int count => _checks;

    /// <summary>A hash over every check taken, for comparing replays of one recording on different machines.</summary>
    public uint digest => _digest;

    public void Begin()
    {
        _log.Clear();
        _playSeconds = 0;
        _checks = 0;
        _digest = 2166136261u;
    }

    public byte[] ToArray() => _log.written.ToArray();

    /// <summary>The checks so far, for packing in place.</summary>
    public ReadOnlySpan<byte> written => _log.written;

    /// <summary>
    /// Adds the game time of the frame just run (<paramref name="lastFrameSeconds"/>, its scaled step; 0 in a pause)
    /// and takes a check each time a whole second of play is passed. True when one was taken; it is then in
    /// <paramref name="hashes"/>.
    /// </summary>
    public bool Advance(float lastFrameSeconds, Span<ushort> hashes)
    {
        _playSeconds += lastFrameSeconds;
        if (_playSeconds < _checks + 1) return false;
        Take(hashes);
        for (int i = 0; i < Figures; i++)
        {
            _log.Byte(hashes[i] & 0xFF);
            _log.Byte(hashes[i] >> 8);
            _digest = (_digest ^ hashes[i]) * 16777619u;
        }
        _checks++;
        return true;
    }

    /// <summary>Check <paramref name="index"/> of an encoded track; false past its end.</summary>
    public static bool TryRead(byte[] track, int index, Span<ushort> hashes)
    {
        int at = index * BytesPerCheck;
        if (index < 0 || at + BytesPerCheck > track.Length) return false;
        for (int i = 0; i < Figures; i++) hashes[i] = (ushort)(track[at + 2 * i] | (track[at + 2 * i + 1] << 8));
        return true;
    }

    public static int CountIn(byte[] track) => track.Length / BytesPerCheck;

    /// <summary>A track is whole checks, and no more than one a frame.</summary>
    public static bool Check(byte[] track, int frames, out string problem)
    {
        problem = "";
        if (track.Length % BytesPerCheck != 0) problem = "its state checks are cut short";
        else if (CountIn(track) > frames + 1) problem = "it holds more state checks (" + CountIn(track) + ") than frames";
        return problem.Length == 0;
    }

    /// <summary>How a figure is named in a replay's message.</summary>
    public static string Describe(Figure f) => f switch
    {
        Figure.Position => "the runner's position",
        Figure.Lane => "the runner's lane",
        Figure.AirAndRoll => "the runner's jump or roll",
        Figure.Distance => "the distance or speed",
        Figure.Coins => "the coins or life",
        Figure.StreetStream => "the street's random stream",
        _ => "the floor queue",
    };

    /// <summary>The hashes of the simulation as it stands.</summary>
    public static void Take(Span<ushort> hashes)
    {
        var runner = Controller.instace;
        var run = GameAttribute.gameAttribute;
        var street = PatternSystem.instance;

        uint h = Start();
        if (runner is not null) h = Add(h, runner.transform.position);
        hashes[(int)Figure.Position] = Fold(h);

        h = Start();
        if (runner is not null)
        {
            h = Add(h, (int)runner.positionStand);
            h = Add(h, (int)runner.directInput);
        }
        hashes[(int)Figure.Lane] = Fold(h);

        h = Start();
        if (runner is not null)
        {
            h = Add(h, (runner.isRoll ? 1 : 0) | (runner.isDoubleJump ? 2 : 0) | (runner.characterController?.isGrounded == true ? 4 : 0));
            h = Add(h, runner.moveDir);
        }
        hashes[(int)Figure.AirAndRoll] = Fold(h);

        h = Start();
        if (run is not null)
        {
            h = Add(h, run.distance);
            h = Add(h, run.speed);
        }
        hashes[(int)Figure.Distance] = Fold(h);

        h = Start();
        if (run is not null)
        {
            h = Add(h, run.coin);
            h = Add(h, run.life);
            h = Add(h, run.revivalCount);
        }
        hashes[(int)Figure.Coins] = Fold(h);

        h = Start();
        var world = World.current;
        world.streetRandom.GetState(out ulong s0, out ulong s1);
        h = Add(h, (int)s0);
        h = Add(h, (int)(s0 >> 32));
        h = Add(h, (int)s1);
        h = Add(h, (int)(s1 >> 32));
        hashes[(int)Figure.StreetStream] = Fold(h);

        h = Start();
        if (street is not null)
        {
            var queue = street.queneFloor;
            for (int i = 0; i < queue.Count; i++)
            {
                var f = queue[i];
                h = Add(h, f.floorObj.transform.position);
                h = Add(h, f.getItem.Count);
                h = Add(h, f.getBuilding.Count);
            }
        }
        hashes[(int)Figure.FloorQueue] = Fold(h);
    }

    // FNV-1a over the figures' bits, folded to 16 bits: enough to catch a difference within a second or two.
    private static uint Start() => 2166136261u;

    private static uint Add(uint h, int v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (uint)(v & 0xFF);
            h *= 16777619u;
            v >>= 8;
        }
        return h;
    }

    private static uint Add(uint h, float v) => Add(h, BitConverter.SingleToInt32Bits(v));

    private static uint Add(uint h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);

    private static ushort Fold(uint h) => (ushort)(h ^ (h >> 16));
}
