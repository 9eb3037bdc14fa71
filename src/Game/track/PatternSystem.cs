using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The street generator: sizes and fills the pools of floors, buildings and items once while the game screen
/// loads (reporting <see cref="loadingPercent"/>), lays the starting floors, then recycles the rearmost floor
/// to the front whenever the runner reaches the recycle trigger. One instance per scene, reached through
/// <see cref="instance"/>. Configuration must be set before the component starts (first frame).
/// </summary>
public partial class PatternSystem : Component
{
    // ---- configuration: the scene's values; the constructor's stand where it gives none ----

    public int defaulPattern = 0;
    public bool isRandomPattern = false;
    public List<Vector3> defaultPosBuilding_Left = new();
    public List<Vector3> defaultPosBuilding_Right = new();
    public List<Vector3> defaultPosItem_Left = new();
    public List<Vector3> defaultPosItem_SubLeft = new();
    public List<Vector3> defaultPosItem_Middle = new();
    public List<Vector3> defaultPosItem_SubRight = new();
    public List<Vector3> defaultPosItem_Right = new();
    public List<Template> building_Pref = new();
    public List<Template> item_Pref = new();
    public Template? spawnObj_Pref;
    public Template? floor_Pref;
    public List<SetBuilding> patternBuilding = new();
    public List<SetItem> patternItem = new();

    // ---- run-time state (internal rather than private so that the tests can read pools and queues) ----

    internal int[] amountBuildingSpawn = Array.Empty<int>();
    internal int[] amountItemSpawn = Array.Empty<int>();
    internal int amountFloorSpawn = 4;
    /// <summary>Length of a floor along the street, units.</summary>
    public const float FloorLength = 32f;

    internal float nextPosFloor = FloorLength;

    /// <summary>Set once the street is laid and the first recycle trigger is armed; never cleared.</summary>
    public bool loadingComplete;

    /// <summary>Loading progress, 0 to 100; only rises.</summary>
    public float loadingPercent;

    /// <summary>The one instance, set when it starts.</summary>
    public static PatternSystem? instance;

    internal List<SceneObject> building_Obj = new();
    internal List<SceneObject> item_Obj = new();
    internal List<SceneObject> floor_Obj = new();
    internal List<Building> building_Script = new();
    internal List<Item_Type> item_Type_Script = new();
    internal List<int> amount_Item_Pattern_Left = new();
    internal List<int> amount_Item_Pattern_SubLeft = new();
    internal List<int> amount_Item_Pattern_Middle = new();
    internal List<int> amount_Item_Pattern_SubRight = new();
    internal List<int> amount_Item_Pattern_Right = new();
    internal List<Floor> floor_Slot = new();
    internal List<FloorItemSlot> floor_item_Slot = new();
    internal List<QueueFloor> queneFloor = new();
    internal SceneObject? spawnObj_Obj;
    internal ColliderSpawnCheck? colSpawnCheck;
    internal int randomPattern;
    internal int randomItem;
    internal Vector3 posFloorLast;
    internal Vector3 posStart = Parking.position;
    internal Vector3 angleLeft = new(0f, 180f, 0f);
    internal Vector3 angleRight = new(0f, 0f, 0f);
    internal List<SetFloatItemType> _itemType = new();
    internal SetFloatItemType itemTypeMax = new();
    internal List<SetFloatItemType> _buildingType = new();
    internal SetFloatItemType buildTypeMax = new();

    /// <summary>Recycles finished since loading (a floor moved to the front); resets do not clear it.</summary>
    public int recycleCount;

    public PatternSystem()
    {
        CreateStreetSequences();
        SettingVariableFirst();
    }

    // ---- nested records ----

    /// <summary>A building pattern: per building slot, 0 for none or the 1-based building template number.</summary>
    public class SetBuilding
    {
        public int[] stateBuilding_Left = new int[8];
        public int[] stateBuilding_Right = new int[8];
    }

    /// <summary>An item pattern: per slot of each column, x = 1-based item template number (0 = empty), y = height.</summary>
    public class SetItem
    {
        public Vector2[] itemType_Left = new Vector2[31];
        public Vector2[] itemType_SubLeft = new Vector2[31];
        public Vector2[] itemType_Middle = new Vector2[31];
        public Vector2[] itemType_SubRight = new Vector2[31];
        public Vector2[] itemType_Right = new Vector2[31];
    }

    /// <summary>Building slot flags of one floor: true where a building stands.</summary>
    public class Floor
    {
        public bool[] floor_Slot_Left = Array.Empty<bool>();
        public bool[] floor_Slot_Right = Array.Empty<bool>();

        public Floor() { }

        public Floor(int leftSlots, int rightSlots)
        {
            floor_Slot_Left = new bool[leftSlots];
            floor_Slot_Right = new bool[rightSlots];
        }
    }

    /// <summary>Item slot flags of one floor, per column: true where an item stands.</summary>
    public class FloorItemSlot
    {
        public bool[] floor_Slot_Left = Array.Empty<bool>();
        public bool[] floor_Slot_SubLeft = Array.Empty<bool>();
        public bool[] floor_Slot_Middle = Array.Empty<bool>();
        public bool[] floor_Slot_SubRight = Array.Empty<bool>();
        public bool[] floor_Slot_Right = Array.Empty<bool>();

        public FloorItemSlot() { }

        public FloorItemSlot(int left, int subLeft, int middle, int subRight, int right)
        {
            floor_Slot_Left = new bool[left];
            floor_Slot_SubLeft = new bool[subLeft];
            floor_Slot_Middle = new bool[middle];
            floor_Slot_SubRight = new bool[subRight];
            floor_Slot_Right = new bool[right];
        }
    }

    /// <summary>One floor of the queue: its object, its slot flags and the buildings and items placed on it.</summary>
    public class QueueFloor
    {
        public Floor floorClass = new();
        public FloorItemSlot floorItemSlotClass = new();
        public SceneObject floorObj = null!;
        public List<Building> getBuilding = new();
        public List<Item> getItem = new();
    }

    /// <summary>The pool of one item template: its copies that stand on no floor, in the order they became free.</summary>
    public class Item_Type
    {
        public List<Item> itemList = new();
    }

    /// <summary>A count per template; entry k - 1 belongs to template number k.</summary>
    public class SetFloatItemType
    {
        public List<int> item = new();
    }

    // ---- configuration defaults ----

    /// <summary>Gives each empty position list its default slots and each empty pattern list one blank pattern.</summary>
    public void SettingVariableFirst()
    {
        if (defaultPosBuilding_Left.Count == 0) AddDefaultPositions(defaultPosBuilding_Left, DefaultPositionList.BuildingLeft);
        if (defaultPosBuilding_Right.Count == 0) AddDefaultPositions(defaultPosBuilding_Right, DefaultPositionList.BuildingRight);
        if (defaultPosItem_Left.Count == 0) AddDefaultPositions(defaultPosItem_Left, DefaultPositionList.ItemLeft);
        if (defaultPosItem_SubLeft.Count == 0) AddDefaultPositions(defaultPosItem_SubLeft, DefaultPositionList.ItemSubLeft);
        if (defaultPosItem_Middle.Count == 0) AddDefaultPositions(defaultPosItem_Middle, DefaultPositionList.ItemMiddle);
        if (defaultPosItem_SubRight.Count == 0) AddDefaultPositions(defaultPosItem_SubRight, DefaultPositionList.ItemSubRight);
        if (defaultPosItem_Right.Count == 0) AddDefaultPositions(defaultPosItem_Right, DefaultPositionList.ItemRight);
        if (patternBuilding.Count == 0) patternBuilding.Add(new SetBuilding());
        if (patternItem.Count == 0) patternItem.Add(new SetItem());
    }

    internal enum DefaultPositionList { BuildingLeft, BuildingRight, ItemLeft, ItemSubLeft, ItemMiddle, ItemSubRight, ItemRight }

    /// <summary>Appends the default slots of one position list (the pattern file uses the same ones).</summary>
    internal static void AddDefaultPositions(List<Vector3> into, DefaultPositionList which)
    {
        switch (which)
        {
            // Left buildings start 4 units further back than right ones so the two sides alternate.
            case DefaultPositionList.BuildingLeft:
                for (int k = 0; k < 8; k++) into.Add(new Vector3(-3f, 0f, 12f - 4f * k));
                break;
            case DefaultPositionList.BuildingRight:
                for (int k = 0; k < 8; k++) into.Add(new Vector3(3f, 0f, 16f - 4f * k));
                break;
            default:
                float x = which switch
                {
                    DefaultPositionList.ItemLeft => -1.8f,
                    DefaultPositionList.ItemSubLeft => -0.9f,
                    DefaultPositionList.ItemMiddle => 0f,
                    DefaultPositionList.ItemSubRight => 0.9f,
                    _ => 1.8f,
                };
                for (int i = 0; i < 31; i++) into.Add(new Vector3(x, 0f, 15f - i));
                break;
        }
    }

    // ---- loading ----

    protected override void OnStart()
    {
        instance = this;
        StartSequence(CalAmountItem(), nameof(CalAmountItem));
    }

    /// <summary>Per item pattern, how many Left, Middle and Right slots name each item template.</summary>
    public void ConvertPatternToItemTpyeSet()
    {
        int templates = item_Pref.Count;
        for (int p = 0; p < patternItem.Count; p++)
        {
            var counts = new SetFloatItemType();
            for (int k = 0; k < templates; k++) counts.item.Add(0);
            _itemType.Add(counts);
        }
        for (int p = 0; p < patternItem.Count; p++)
        {
            // The sub-columns sit between the running lanes; they are left out of the pool sizes.
            CountTemplates(patternItem[p].itemType_Left, templates, _itemType[p].item);
            CountTemplates(patternItem[p].itemType_Middle, templates, _itemType[p].item);
            CountTemplates(patternItem[p].itemType_Right, templates, _itemType[p].item);
        }
    }

    private static void CountTemplates(Vector2[] slots, int templates, List<int> counts)
    {
        for (int i = 0; i < slots.Length; i++)
            for (int k = 1; k <= templates; k++)
                if (slots[i].X == k) counts[k - 1]++;
    }

    /// <summary>Per building pattern, how many slots (left, then right) name each building template.</summary>
    public void ConvertPatternToBuildingTpyeSet()
    {
        int templates = building_Pref.Count;
        for (int p = 0; p < patternBuilding.Count; p++)
        {
            var counts = new SetFloatItemType();
            for (int k = 0; k < templates; k++) counts.item.Add(0);
            _buildingType.Add(counts);
        }
        for (int p = 0; p < patternBuilding.Count; p++)
        {
            CountTemplates(patternBuilding[p].stateBuilding_Left, templates, _buildingType[p].item);
            CountTemplates(patternBuilding[p].stateBuilding_Right, templates, _buildingType[p].item);
        }
    }

    private static void CountTemplates(int[] slots, int templates, List<int> counts)
    {
        for (int i = 0; i < slots.Length; i++)
            for (int k = 1; k <= templates; k++)
                if (slots[i] == k) counts[k - 1]++;
    }

    private static void TakeMaxima(List<SetFloatItemType> perPattern, SetFloatItemType max)
    {
        for (int p = 0; p < perPattern.Count; p++)
        {
            var counts = perPattern[p].item;
            for (int k = 0; k < counts.Count; k++)
                if (counts[k] > max.item[k]) max.item[k] = counts[k];
        }
    }

    // Every floor may carry the busiest pattern at once; the spare copy covers the floor being refilled.
    private int[] PoolSizes(SetFloatItemType max)
    {
        var sizes = new int[max.item.Count];
        for (int k = 0; k < sizes.Length; k++) sizes[k] = max.item[k] * amountFloorSpawn + 1;
        return sizes;
    }

    private IEnumerator<Wait> CalAmountItem()
    {
        ConvertPatternToItemTpyeSet();
        itemTypeMax = new SetFloatItemType();
        for (int k = 0; k < item_Pref.Count; k++) itemTypeMax.item.Add(0);
        loadingPercent = 1;
        TakeMaxima(_itemType, itemTypeMax);
        loadingPercent = 3;
        amountItemSpawn = PoolSizes(itemTypeMax);
        yield return Wait.NextFrame;
        loadingPercent = 5;
        StartSequence(CalAmountBuilding(), nameof(CalAmountBuilding));
    }

    private IEnumerator<Wait> CalAmountBuilding()
    {
        ConvertPatternToBuildingTpyeSet();
        buildTypeMax = new SetFloatItemType();
        for (int k = 0; k < building_Pref.Count; k++) buildTypeMax.item.Add(0);
        loadingPercent = 7;
        TakeMaxima(_buildingType, buildTypeMax);
        loadingPercent = 9;
        amountBuildingSpawn = PoolSizes(buildTypeMax);
        yield return Wait.NextFrame;
        loadingPercent = 10;
        StartSequence(InitBuilding(), nameof(InitBuilding));
    }

    // One template or floor per frame keeps the loading bar moving.
    private IEnumerator<Wait> InitBuilding()
    {
        for (int i = 0; i < building_Pref.Count; i++)
        {
            for (int j = 0; j < amountBuildingSpawn[i]; j++)
            {
                var copy = Scene.Copy(building_Pref[i], posStart);
                copy.name = "Building[" + i + "][" + j + "]";
                building_Obj.Add(copy);
                var building = copy.GetComponent<Building>()!;
                building.buildIndex = i;
                building_Script.Add(building);
            }
            yield return Wait.NextFrame;
        }
        loadingPercent = 30;

        for (int i = 0; i < item_Pref.Count; i++)
        {
            item_Type_Script.Add(new Item_Type());
            amount_Item_Pattern_Left.Add(0);
            amount_Item_Pattern_SubLeft.Add(0);
            amount_Item_Pattern_Middle.Add(0);
            amount_Item_Pattern_SubRight.Add(0);
            amount_Item_Pattern_Right.Add(0);
            for (int j = 0; j < amountItemSpawn[i]; j++)
            {
                var copy = Scene.Copy(item_Pref[i], posStart);
                copy.name = "Item[" + i + "][" + j + "]";
                item_Obj.Add(copy);
                var item = copy.GetComponent<Item>()!;
                item_Type_Script[i].itemList.Add(item);
                item.itemID = i + 1;
            }
            yield return Wait.NextFrame;
        }
        loadingPercent = 70;

        int buildingSlots = defaultPosBuilding_Left.Count + defaultPosBuilding_Right.Count;
        int itemSlots = defaultPosItem_Left.Count + defaultPosItem_SubLeft.Count + defaultPosItem_Middle.Count
                        + defaultPosItem_SubRight.Count + defaultPosItem_Right.Count;
        for (int i = 0; i < amountFloorSpawn; i++)
        {
            var floorCopy = Scene.Copy(floor_Pref!, posStart);
            floorCopy.name = "Floor[" + i + "]";
            floor_Obj.Add(floorCopy);
            // Every building and item slot may hold a child: room for all of them now, so laying a floor never allocates.
            floorCopy.transform.EnsureChildCapacity(floorCopy.transform.childCount + defaultPosBuilding_Left.Count + defaultPosBuilding_Right.Count
                + defaultPosItem_Left.Count + defaultPosItem_SubLeft.Count + defaultPosItem_Middle.Count + defaultPosItem_SubRight.Count + defaultPosItem_Right.Count);
            var slots = new Floor(defaultPosBuilding_Left.Count, defaultPosBuilding_Right.Count);
            floor_Slot.Add(slots);
            var itemSlotFlags = new FloorItemSlot(defaultPosItem_Left.Count, defaultPosItem_SubLeft.Count,
                defaultPosItem_Middle.Count, defaultPosItem_SubRight.Count, defaultPosItem_Right.Count);
            floor_item_Slot.Add(itemSlotFlags);
            var queued = new QueueFloor { floorObj = floorCopy, floorClass = slots, floorItemSlotClass = itemSlotFlags };
            // Room for a full floor up front, so that stocking a floor never grows these lists mid-run.
            queued.getBuilding.Capacity = buildingSlots;
            queued.getItem.Capacity = itemSlots;
            queneFloor.Add(queued);
            yield return Wait.NextFrame;
        }

        loadingPercent = 100;
        spawnObj_Obj = Scene.Copy(spawnObj_Pref!, posStart);
        colSpawnCheck = spawnObj_Obj.GetComponentInChildren<ColliderSpawnCheck>()!;
        colSpawnCheck.headParent = spawnObj_Obj;
        StartSequence(SetPosStarter(), nameof(SetPosStarter));
    }
}
