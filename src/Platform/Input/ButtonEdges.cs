namespace Platform;

/// <summary>
/// Turns a button's presses and releases, counted as they happened between two frames, into at most one edge
/// per frame, so that a press and a release that both fell between two frames still show as a press in one
/// frame and a release in the next. Without counts it follows the button's state once per frame.
/// </summary>
public sealed class ButtonEdges
{
    /// <summary>Edges kept for later frames at most: two whole clicks; faster clicking than that is dropped.</summary>
    public const int MaxPending = 4;

    private int _pending;

    /// <summary>Edges still to be shown in later frames.</summary>
    public int pending => _pending;

    /// <summary>
    /// The state to report this frame, given the state reported last frame, the button's state now and the
    /// presses and releases counted since the last frame (<paramref name="counted"/> false: no counts exist).
    /// </summary>
    public bool Next(bool reported, bool heldNow, int presses, int releases, bool counted)
    {
        int edges = counted ? presses + releases : (heldNow != reported ? 1 : 0);
        _pending = Math.Min(_pending + edges, MaxPending);
        bool next = reported;
        if (_pending > 0)
        {
            next = !reported;
            _pending--;
        }
        // Counts that do not add up (a press before the counting began) must not leave the button stuck.
        if (_pending == 0) next = heldNow;
        return next;
    }

    public void Clear() => _pending = 0;
}
