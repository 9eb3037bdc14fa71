using System.Numerics;
using Platform;

namespace Game;

// The floor queue: laying the starting floors, recycling the rearmost floor to the front, and the reset.
public partial class PatternSystem
{
    private StepSequence _setPosStarter = null!;
    private StepSequence _waitCheckFloor = null!;
    private StepSequence _setPosFloor = null!;
    private StepSequence _addBuilding = null!;

    /// <summary>
    /// The floor that <see cref="AddBuilding"/> holds outside the queue while refilling it, else null.
    /// <see cref="Reseted"/> puts it back so that a reset in that window still empties and relays every floor.
    /// </summary>
    internal QueueFloor? recyclingFloor;

    private void CreateStreetSequences()
    {
        _setPosStarter = new SetPosStarterSequence(this);
        _waitCheckFloor = new WaitCheckFloorSequence(this);
        _setPosFloor = new SetPosFloorSequence(this);
        _addBuilding = new AddBuildingSequence(this);
    }

    private Transform triggerTransform => colSpawnCheck!.headParent!.transform;

    /// <summary>The street is laid at one step (a slot index, an item, a building) per frame of a game running this fast.</summary>
    public const float StreetStepsPerSecond = 60f;

    /// <summary>
    /// Most steps that emptying the rearmost floor takes. A floor is 32 units; at the run's top speed (20 units a
    /// second, a little more just after a sprint) the runner crosses one in over 90 steps, so a recycle of at most
    /// this many, and the three that refill the floor and move it, is done before the runner reaches the next
    /// trigger whatever the pattern file holds. Floors with fewer slots, items and buildings than this take one a step.
    /// </summary>
    public const int RecycleSteps = 80;

    // The longest frame the clock allows is 1/3 s: 20 steps.
    private const float MaxCatchUpSteps = 20f;

    // Shorter than a step's worth of float error: a frame of exactly 1/60 s takes one step.
    private const float StepTolerance = 1e-3f;

    private static readonly Func<IEnumerator<Wait>, bool> s_isStreetSequence = static r => r is StreetSequence;

    private float _catchUpSteps;
    private long _resetFrame = -1;

    /// <summary>The least street the runner has had ahead of it (units to the far end of the frontmost floor) since loading completed.</summary>
    public float streetAheadMin { get; private set; } = float.PositiveInfinity;

    /// <summary>
    /// At 60 frames a second and above the street takes one step per frame. A longer frame takes, after its own,
    /// the steps the 60 Hz frames in it would have taken, in the same order, each after a fresh look at the
    /// recycle trigger: so the street is laid as far ahead at 10 frames a second as at 60, and a slow machine's
    /// runner never runs off its end.
    /// </summary>
    protected override void OnLateTick()
    {
        if (loadingComplete && Controller.instace is { isAlive: true } runner)
        {
            // posFloorLast lies one floor beyond the frontmost one, whose far edge is half a floor past its centre.
            float ahead = posFloorLast.Z - nextPosFloor * 0.5f - runner.transform.position.Z;
            if (ahead < streetAheadMin) streetAheadMin = ahead;
        }
        float extra = GameTime.deltaTime * StreetStepsPerSecond - 1f;
        if (extra <= StepTolerance || _resetFrame == sceneObject.world.time.frameCount)
        {
            _catchUpSteps = 0f;
            return;
        }
        _catchUpSteps = Math.Min(_catchUpSteps + extra, MaxCatchUpSteps);
        while (_catchUpSteps >= 1f - StepTolerance)
        {
            _catchUpSteps -= 1f;
            colSpawnCheck?.Check();
            StepWaitingSequencesAgain(s_isStreetSequence);
        }
    }

    // Each call hands out a restarted instance, so a recycle costs no allocation.
    internal IEnumerator<Wait> SetPosStarter() => _setPosStarter.Restart();

    internal IEnumerator<Wait> WaitCheckFloor() => _waitCheckFloor.Restart();

    internal IEnumerator<Wait> SetPosFloor() => _setPosFloor.Restart();

    internal IEnumerator<Wait> AddBuilding() => _addBuilding.Restart();

    private void DrawPatterns(bool startingLayout)
    {
        // The street draws from a stream of its own, so nothing else that draws numbers changes the street.
        randomPattern = GameRandom.street.Range(0, patternBuilding.Count);
        randomItem = GameRandom.street.Range(0, patternItem.Count);
        if (startingLayout && !isRandomPattern) randomItem = defaulPattern;
    }

    /// <summary>Fills a floor of the starting layout: draws its patterns, then places its buildings and items.</summary>
    public void AddBuildingToFloor(QueueFloor floor)
    {
        DrawPatterns(startingLayout: true);
        FillBuildingSlots(floor);
        CheckTypeItemFormAdd(floor, 0);
    }

    // Buildings are scanned in pool order; each free one takes the first free slot its pattern entry names.
    private void FillBuildingSlots(QueueFloor floor)
    {
        var pattern = patternBuilding[randomPattern];
        for (int i = 0; i < building_Script.Count; i++)
        {
            for (int j = 0; j < pattern.stateBuilding_Left.Length; j++) CheckAddBuilding_Left(i, j, floor);
            for (int j = 0; j < pattern.stateBuilding_Right.Length; j++) CheckAddBuilding_Right(i, j, floor);
        }
    }

    /// <summary>Places building <paramref name="i"/> of the pool in left slot <paramref name="j"/> if the pattern names its template and both are free.</summary>
    public void CheckAddBuilding_Left(int i, int j, QueueFloor floor)
    {
        var b = building_Script[i];
        if (patternBuilding[randomPattern].stateBuilding_Left[j] == b.buildIndex + 1
            && !floor.floorClass.floor_Slot_Left[j] && !b.buildingActive)
            SetPosBuilding_Left(i, j, floor);
    }

    /// <summary>Places building <paramref name="i"/> of the pool in right slot <paramref name="j"/> if the pattern names its template and both are free.</summary>
    public void CheckAddBuilding_Right(int i, int j, QueueFloor floor)
    {
        var b = building_Script[i];
        if (patternBuilding[randomPattern].stateBuilding_Right[j] == b.buildIndex + 1
            && !floor.floorClass.floor_Slot_Right[j] && !b.buildingActive)
            SetPosBuilding_Right(i, j, floor);
    }

    /// <summary>Stands building <paramref name="i"/> of the pool in left slot <paramref name="j"/> of the floor.</summary>
    public void SetPosBuilding_Left(int i, int j, QueueFloor floor)
    {
        var b = building_Script[i];
        b.transform.SetParent(floor.floorObj.transform);
        b.transform.localPosition = defaultPosBuilding_Left[j];
        b.transform.eulerAngles = angleLeft;
        b.buildingActive = true;
        floor.floorClass.floor_Slot_Left[j] = true;
        floor.getBuilding.Add(b);
    }

    /// <summary>Stands building <paramref name="i"/> of the pool in right slot <paramref name="j"/> of the floor.</summary>
    public void SetPosBuilding_Right(int i, int j, QueueFloor floor)
    {
        var b = building_Script[i];
        b.transform.SetParent(floor.floorObj.transform);
        b.transform.localPosition = defaultPosBuilding_Right[j];
        b.transform.eulerAngles = angleRight;
        b.buildingActive = true;
        floor.floorClass.floor_Slot_Right[j] = true;
        floor.getBuilding.Add(b);
    }

    private void ReturnFirstItem(QueueFloor floor)
    {
        var item = floor.getItem[0];
        item.itemActive = false;
        item.transform.SetParent(null);
        item.transform.position = posStart;
        Parking.HoldClips(item.transform, true);
        ReturnItemWithType(item);
        floor.getItem.RemoveAt(0);
    }

    private void ReturnFirstBuilding(QueueFloor floor)
    {
        var b = floor.getBuilding[0];
        b.transform.SetParent(null);
        b.transform.position = posStart;
        b.buildingActive = false;
        floor.getBuilding.RemoveAt(0);
    }

    /// <summary>
    /// Puts the street back to its starting layout: empties every floor into the pools, stops the street's
    /// sequences wherever they are, and lays the floors afresh. Only after loading is complete.
    /// </summary>
    public void Reseted()
    {
        // A fresh street owes no steps: the long frames before this run (loading, the result) leave nothing behind,
        // nor does the frame of the reset itself, which a button's click reaches after this late tick and the run
        // screen's first start before it; so a run's street is laid on the same frames whatever started it.
        _catchUpSteps = 0f;
        _resetFrame = sceneObject.world.time.frameCount;
        nextPosFloor = 32f;
        triggerTransform.position = new Vector3(0f, 0f, 32f);

        // A floor being refilled is out of the queue for two frames; it was the rearmost one, so it goes back
        // to the front and the queue reads as it did before that recycle began.
        if (recyclingFloor is not null)
        {
            queneFloor.Insert(0, recyclingFloor);
            recyclingFloor = null;
        }

        for (int f = 0; f < queneFloor.Count; f++)
        {
            var floor = queneFloor[f];
            for (int k = 0; k < floor.floorClass.floor_Slot_Left.Length; k++)
            {
                floor.floorClass.floor_Slot_Left[k] = false;
                floor.floorClass.floor_Slot_Right[k] = false;
            }
            while (floor.getItem.Count > 0) ReturnFirstItem(floor);
            while (floor.getBuilding.Count > 0) ReturnFirstBuilding(floor);
            ClearItemFlags(floor.floorItemSlotClass);
        }

        posFloorLast.Z = 32f;
        // A runner that passed the trigger during an interrupted recycle must not recycle the fresh street's
        // first floor out from under the start.
        colSpawnCheck!.isCollision = false;
        StopAllSequences();
        StartSequence(SetPosStarter(), nameof(SetPosStarter));
    }

    private static void ClearItemFlags(FloorItemSlot flags)
    {
        for (int k = 0; k < flags.floor_Slot_Left.Length; k++) ClearItemFlag(flags, k);
    }

    private static void ClearItemFlag(FloorItemSlot flags, int k)
    {
        flags.floor_Slot_Left[k] = false;
        flags.floor_Slot_SubLeft[k] = false;
        flags.floor_Slot_Middle[k] = false;
        flags.floor_Slot_SubRight[k] = false;
        flags.floor_Slot_Right[k] = false;
    }

    /// <summary>A street sequence: a step machine with the street at hand (restarting one allocates nothing).</summary>
    private abstract class StreetSequence(PatternSystem owner) : StepSequence
    {
        protected readonly PatternSystem ps = owner;
    }

    // Places the floors one per frame ahead of the start, arms the trigger, and reports loading complete a second later.
    private sealed class SetPosStarterSequence(PatternSystem owner) : StreetSequence(owner)
    {
        private Vector3 pos;
        private int i;

        protected override bool Step()
        {
            switch (stage)
            {
                case 0:
                    pos = new Vector3(0f, 0f, ps.nextPosFloor);
                    i = 0;
                    stage = 1;
                    goto case 1;
                case 1:
                    if (i < ps.floor_Obj.Count)
                    {
                        var floor = ps.queneFloor[i];
                        ps.AddBuildingToFloor(floor);
                        floor.floorObj.transform.position = pos;
                        pos.Z += ps.nextPosFloor;
                        i++;
                        return NextFrame();
                    }
                    ps.posFloorLast = pos;
                    ps.triggerTransform.position = new Vector3(0f, 0f, 2f * ps.nextPosFloor);
                    stage = 2;
                    return WaitSeconds(1f);
                case 2:
                    ps.loadingComplete = true;
                    ps.StartSequence(ps.WaitCheckFloor(), nameof(WaitCheckFloor));
                    stage = 3;
                    return NextFrame();
                default:
                    return Finish();
            }
        }
    }

    // Watches the trigger; the runner reaching it starts the recycle of the rearmost floor.
    private sealed class WaitCheckFloorSequence(PatternSystem owner) : StreetSequence(owner)
    {
        protected override bool Step()
        {
            if (stage != 0) return Finish();
            var check = ps.colSpawnCheck!;
            if (!check.isCollision) return NextFrame();
            check.isCollision = false;
            stage = 1;
            ps.StartSequence(ps.SetPosFloor(), nameof(SetPosFloor));
            return Finish();
        }
    }

    // Empties the rearmost floor one slot index, item or building per frame, so recycling never causes a hitch. A
    // floor with more of them than RecycleSteps takes several a frame, as few as keep the recycle within that many.
    private sealed class SetPosFloorSequence(PatternSystem owner) : StreetSequence(owner)
    {
        // Stages 1 to 4 each take units one at a time: i units of count are done.
        private int i;
        private int count;
        private int unitsPerStep = 1;

        private QueueFloor rear => ps.queneFloor[0];

        protected override bool Step()
        {
            if (stage == 0)
            {
                var pos = ps.triggerTransform.position;
                ps.triggerTransform.position = new Vector3(0f, 0f, pos.Z + ps.nextPosFloor);
                int units = rear.floorClass.floor_Slot_Left.Length + rear.floorItemSlotClass.floor_Slot_Left.Length
                            + rear.getItem.Count + rear.getBuilding.Count;
                unitsPerStep = Math.Max(1, (units + RecycleSteps - 1) / RecycleSteps);
                BeginStage(1, rear.floorClass.floor_Slot_Left.Length);
            }
            for (int done = 0; done < unitsPerStep;)
            {
                switch (stage)
                {
                    case 1:
                        if (i < count) { ClearBuildingSlot(i++); done++; break; }
                        BeginStage(2, rear.floorItemSlotClass.floor_Slot_Left.Length);
                        break;
                    case 2:
                        if (i < count) { ClearItemSlot(i++); done++; break; }
                        BeginStage(3, rear.getItem.Count);
                        break;
                    case 3:
                        if (i++ < count) { ps.ReturnFirstItem(rear); done++; break; }
                        BeginStage(4, rear.getBuilding.Count);
                        break;
                    case 4:
                        if (i++ < count) { ps.ReturnFirstBuilding(rear); done++; break; }
                        stage = 5;
                        ps.StartSequence(ps.AddBuilding(), nameof(AddBuilding));
                        return NextFrame();
                    default:
                        return Finish();
                }
            }
            return NextFrame();
        }

        private void BeginStage(int next, int units)
        {
            stage = next;
            count = units;
            i = 0;
        }

        private void ClearBuildingSlot(int k)
        {
            rear.floorClass.floor_Slot_Left[k] = false;
            rear.floorClass.floor_Slot_Right[k] = false;
        }

        private void ClearItemSlot(int k) => ClearItemFlag(rear.floorItemSlotClass, k);
    }

    // Refills the emptied floor while it still lies behind the runner, then moves it to the front.
    private sealed class AddBuildingSequence(PatternSystem owner) : StreetSequence(owner)
    {
        private QueueFloor? qFloor;

        protected override bool Step()
        {
            switch (stage)
            {
                case 0:
                    qFloor = ps.queneFloor[0];
                    ps.queneFloor.RemoveAt(0);
                    ps.recyclingFloor = qFloor;
                    ps.DrawPatterns(startingLayout: false);
                    ps.FillBuildingSlots(qFloor);
                    stage = 1;
                    return NextFrame();
                case 1:
                    ps.CheckTypeItemFormAdd(qFloor!, 0);
                    stage = 2;
                    return NextFrame();
                case 2:
                    qFloor!.floorObj.transform.position = ps.posFloorLast;
                    ps.posFloorLast.Z += ps.nextPosFloor;
                    ps.queneFloor.Add(qFloor);
                    ps.recyclingFloor = null;
                    qFloor = null;
                    ps.recycleCount++;
                    stage = 3;
                    ps.StartSequence(ps.WaitCheckFloor(), nameof(WaitCheckFloor));
                    return NextFrame();
                default:
                    return Finish();
            }
        }
    }
}
