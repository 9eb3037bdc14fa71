using Platform;

namespace Game;

public partial class GameController
{
    // The characters run with this session, by their place in playerPref. Going back to the title parks the
    // character instead of destroying it, and the next visit of the game screen brings it back as a new copy
    // would stand: copying one again made the character's whole object tree anew (some kilobytes a visit, and
    // the autopilot visits every few runs).
    private SceneObject?[] kept = Array.Empty<SceneObject?>();

    // What a new copy's runner carries into its first run (see Controller.WriteCarried), by the same place; a
    // reader kept with it, so that bringing a character back allocates nothing.
    private ByteReader?[] keptFresh = Array.Empty<ByteReader?>();

    private SceneObject CopyAndKeep(int index)
    {
        var copy = Scene.Copy(playerPref[index], posStart);
        if (kept.Length != playerPref.Length)
        {
            Array.Resize(ref kept, playerPref.Length);
            Array.Resize(ref keptFresh, playerPref.Length);
        }
        kept[index] = copy;
        var runner = copy.GetComponent<Controller>();
        if (runner is not null)
        {
            var log = new ByteLog(64);
            runner.WriteCarried(log);
            byte[] fresh = log.written.ToArray();
            keptFresh[index] = new ByteReader(fresh, 0, fresh.Length);
        }
        return copy;
    }

    // The parked character of that place, active again where a new copy would be placed and with what a new
    // copy's runner carries; null when there is none (never copied, or destroyed with its scene).
    private SceneObject? BringBackKept(int index)
    {
        if (index >= kept.Length || kept[index] is not { } o || !SceneObject.IsAlive(o)) return null;
        o.transform.localRotation = System.Numerics.Quaternion.Identity;
        o.transform.position = posStart;
        PhysicsSystem.MarkTeleported(o);
        o.SetActive(true);
        if (keptFresh[index] is { } fresh)
        {
            fresh.Rewind();
            o.GetComponent<Controller>()?.ReadCarried(fresh);
        }
        return o;
    }

    /// <summary>
    /// Takes the placed character off the street, out of sight and inactive, as the title is shown; false when
    /// it is not one this controller placed (the caller destroys it then).
    /// </summary>
    public bool ParkCharacter(SceneObject character)
    {
        if (!ReferenceEquals(character, placedCharacter) || !SceneObject.IsAlive(character)) return false;
        // Hit effects still riding on the runner go back to their pool now rather than wait parked with it.
        for (int i = character.transform.childCount - 1; i >= 0; i--)
            character.transform.GetChild(i).sceneObject.GetComponent<DestroyEffect>()?.RemoveNow();
        character.SetActive(false);
        character.transform.position = Parking.position;
        // A parked runner is no runner: what waits for one waits, as it did for a destroyed one, until it is back.
        if (ReferenceEquals(Controller.instace?.sceneObject, character)) Controller.instace = null;
        placedCharacter = null;
        return true;
    }
}
