using System.Numerics;
using Platform;

namespace Game;

public partial class Controller
{
    /// <summary>
    /// What of the runner a run's reset leaves as the last run left it: its height (a run starts at x = 0, z = -5,
    /// y unchanged), its vertical and sideways motion, the swipe and input state, the side-hit recovery, the mover's
    /// contacts. A recording keeps it as the run starts, so that a replay of any run of a session starts from the
    /// same runner; the encoding is the recording's (see <see cref="ByteLog"/>).
    /// </summary>
    public void WriteCarried(ByteLog log)
    {
        var p = transform.position;
        log.Float(p.X);
        log.Float(p.Y);
        log.Float(p.Z);
        log.Float(moveDir.X);
        log.Float(moveDir.Y);
        log.Float(moveDir.Z);
        log.Float(direction.X);
        log.Float(direction.Y);
        log.Float(direction.Z);
        log.Float(currentPos.X);
        log.Float(currentPos.Y);
        log.Float(countDeleyInput);
        log.Byte((activeInput ? 1 : 0) | (keyInput ? 2 : 0) | (touchInput ? 4 : 0) | (checkSideCollision ? 8 : 0) | (jumpSecond ? 16 : 0));
        log.Byte((int)directInput);
        log.Byte((int)(characterController?.hits ?? MoveHit.None));
    }

    /// <summary>Puts back what <see cref="WriteCarried"/> wrote; false (nothing changed) when it does not read whole.</summary>
    public bool ReadCarried(byte[] carried) => carried.Length != 0 && ReadCarried(new ByteReader(carried, 0, carried.Length));

    /// <summary>Puts back what <see cref="WriteCarried"/> wrote, read from <paramref name="r"/> to its end.</summary>
    public bool ReadCarried(ByteReader r)
    {
        var p = new Vector3(r.Float(), r.Float(), r.Float());
        var move = new Vector3(r.Float(), r.Float(), r.Float());
        var side = new Vector3(r.Float(), r.Float(), r.Float());
        var swipe = new Vector2(r.Float(), r.Float());
        float recovery = r.Float();
        int flags = r.Byte();
        int command = r.Byte();
        int hits = r.Byte();
        if (r.truncated || !r.atEnd || command > (int)DirectionInput.Down || hits > (int)(MoveHit.Below | MoveHit.Above | MoveHit.Sides)) return false;
        transform.position = p;
        PhysicsSystem.MarkTeleported(sceneObject);
        moveDir = move;
        direction = side;
        currentPos = swipe;
        countDeleyInput = recovery;
        activeInput = (flags & 1) != 0;
        keyInput = (flags & 2) != 0;
        touchInput = (flags & 4) != 0;
        checkSideCollision = (flags & 8) != 0;
        jumpSecond = (flags & 16) != 0;
        directInput = (DirectionInput)command;
        characterController?.RestoreHits((MoveHit)hits);
        return true;
    }
}
