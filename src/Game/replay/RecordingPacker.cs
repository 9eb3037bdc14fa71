namespace Game;

/// <summary>The six tracks of a recording, wherever they are kept: a decoded recording's arrays or the recorder's buffers.</summary>
public readonly ref struct RunTracks(ReadOnlySpan<byte> steps, ReadOnlySpan<byte> input, ReadOnlySpan<byte> ghost,
    ReadOnlySpan<byte> store, ReadOnlySpan<byte> checks, ReadOnlySpan<byte> runner)
{
    public readonly ReadOnlySpan<byte> steps = steps;
    public readonly ReadOnlySpan<byte> input = input;
    public readonly ReadOnlySpan<byte> ghost = ghost;
    public readonly ReadOnlySpan<byte> store = store;
    public readonly ReadOnlySpan<byte> checks = checks;
    public readonly ReadOnlySpan<byte> runner = runner;
}

/// <summary>
/// Makes recording files in buffers it keeps: the body is written, deflated (<see cref="DeflateWriter"/>) and given
/// its header without a new array, so the recorder can pack every run at its end and the frame stays free of garbage.
/// The buffers grow only for a run longer than any before.
/// </summary>
public sealed class RecordingPacker
{
    private readonly ByteLog _body = new(16 * 1024);
    private readonly ByteLog _file = new(16 * 1024);
    private readonly DeflateWriter _deflate = new();

    /// <summary>The file of <paramref name="header"/>'s figures with <paramref name="tracks"/>; valid until the next call.</summary>
    public ReadOnlySpan<byte> Pack(RunRecording header, scoped in RunTracks tracks)
    {
        _body.Clear();
        header.WriteBody(_body, tracks);
        _file.Clear();
        _file.Zeros(RunRecording.HeaderLength);
        _deflate.Pack(_body.written, _file);
        var file = _file.writable;
        RunRecording.WriteHeader(file, file[RunRecording.HeaderLength..]);
        return file;
    }
}
