using System.Numerics;

namespace Game;

// Item placement: stocking a floor's item slots from the drawn item pattern and taking items back into their pools.
public partial class PatternSystem
{
    private enum ItemColumn { Left, SubLeft, Middle, SubRight, Right }

    /// <summary>Counts and stocks every item slot of <paramref name="floor"/> from the drawn item pattern.</summary>
    public void CheckTypeItemFormAdd(QueueFloor floor, int i)
    {
        var p = patternItem[randomItem];

        CountColumn(p.itemType_Left, i, amount_Item_Pattern_Left);
        CountColumn(p.itemType_SubLeft, 0, amount_Item_Pattern_SubLeft);
        CountColumn(p.itemType_Middle, 0, amount_Item_Pattern_Middle);
        CountColumn(p.itemType_SubRight, 0, amount_Item_Pattern_SubRight);
        CountColumn(p.itemType_Right, 0, amount_Item_Pattern_Right);

        int templates = amountItemSpawn.Length;
        for (int s = 0; s < p.itemType_Left.Length; s++)
            for (int k = 1; k <= templates; k++) AddItemWihtType_Left(floor, s, k);
        for (int s = 0; s < p.itemType_SubLeft.Length; s++)
            for (int k = 1; k <= templates; k++) AddItemWihtType_SubLeft(floor, s, k);
        for (int s = 0; s < p.itemType_Middle.Length; s++)
            for (int k = 1; k <= templates; k++) AddItemWihtType_Middle(floor, s, k);
        for (int s = 0; s < p.itemType_SubRight.Length; s++)
            for (int k = 1; k <= templates; k++) AddItemWihtType_SubRight(floor, s, k);
        for (int s = 0; s < p.itemType_Right.Length; s++)
            for (int k = 1; k <= templates; k++) AddItemWihtType_Right(floor, s, k);
    }

    private static void CountColumn(Vector2[] slots, int from, List<int> counter)
    {
        for (int s = from; s < slots.Length; s++)
            for (int k = 1; k <= counter.Count; k++)
                if (slots[s].X == k) counter[k - 1]++;
    }

    /// <summary>Stocks Left slot <paramref name="slotIndex"/> with a free copy of template <paramref name="type"/> if the pattern names it.</summary>
    public void AddItemWihtType_Left(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemColumn.Left, floor, slotIndex, type);

    /// <summary>Stocks SubLeft slot <paramref name="slotIndex"/> with a free copy of template <paramref name="type"/> if the pattern names it.</summary>
    public void AddItemWihtType_SubLeft(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemColumn.SubLeft, floor, slotIndex, type);

    /// <summary>Stocks Middle slot <paramref name="slotIndex"/> with a free copy of template <paramref name="type"/> if the pattern names it.</summary>
    public void AddItemWihtType_Middle(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemColumn.Middle, floor, slotIndex, type);

    /// <summary>Stocks SubRight slot <paramref name="slotIndex"/> with a free copy of template <paramref name="type"/> if the pattern names it.</summary>
    public void AddItemWihtType_SubRight(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemColumn.SubRight, floor, slotIndex, type);

    /// <summary>Stocks Right slot <paramref name="slotIndex"/> with a free copy of template <paramref name="type"/> if the pattern names it.</summary>
    public void AddItemWihtType_Right(QueueFloor floor, int slotIndex, int type) => AddItemWithType(ItemColumn.Right, floor, slotIndex, type);

    // Only the first entries of the free list, as many as this column's counter for the template, are looked at.
    // Once the slot is taken nothing further qualifies, so the search ends there rather than starting over: the
    // same copy lands, without a walk over the whole counter for every slot of a long pattern list.
    private void AddItemWithType(ItemColumn column, QueueFloor floor, int slotIndex, int type)
    {
        var entry = PatternColumn(patternItem[randomItem], column)[slotIndex];
        if (entry.X != type) return;
        var flags = FlagColumn(floor.floorItemSlotClass, column);
        if (flags[slotIndex]) return;
        var free = item_Type_Script[type - 1].itemList;
        int end = Math.Min(CounterColumn(column)[type - 1], free.Count);
        for (int idx = 0; idx < end; idx++)
        {
            if (!free[idx].itemActive)
            {
                PlaceItem(column, slotIndex, type - 1, idx, floor, entry.Y);
                return;
            }
        }
    }

    /// <summary>Moves entry <paramref name="countItem"/> of template index <paramref name="j"/>'s free list into Left slot <paramref name="i"/>.</summary>
    public void SetPosItem_Left_For_Type(int i, int j, int countItem, QueueFloor floor, float height) =>
        PlaceItem(ItemColumn.Left, i, j, countItem, floor, height);

    /// <summary>Moves entry <paramref name="countItem"/> of template index <paramref name="j"/>'s free list into SubLeft slot <paramref name="i"/>.</summary>
    public void SetPosItem_SubLeft_For_Type(int i, int j, int countItem, QueueFloor floor, float height) =>
        PlaceItem(ItemColumn.SubLeft, i, j, countItem, floor, height);

    /// <summary>Moves entry <paramref name="countItem"/> of template index <paramref name="j"/>'s free list into Middle slot <paramref name="i"/>.</summary>
    public void SetPosItem_Middle_For_Type(int i, int j, int countItem, QueueFloor floor, float height) =>
        PlaceItem(ItemColumn.Middle, i, j, countItem, floor, height);

    /// <summary>Moves entry <paramref name="countItem"/> of template index <paramref name="j"/>'s free list into SubRight slot <paramref name="i"/>.</summary>
    public void SetPosItem_SubRight_For_Type(int i, int j, int countItem, QueueFloor floor, float height) =>
        PlaceItem(ItemColumn.SubRight, i, j, countItem, floor, height);

    /// <summary>Moves entry <paramref name="countItem"/> of template index <paramref name="j"/>'s free list into Right slot <paramref name="i"/>.</summary>
    public void SetPosItem_Right_For_Type(int i, int j, int countItem, QueueFloor floor, float height) =>
        PlaceItem(ItemColumn.Right, i, j, countItem, floor, height);

    private void PlaceItem(ItemColumn column, int i, int j, int countItem, QueueFloor floor, float height)
    {
        var free = item_Type_Script[j].itemList;
        var c = free[countItem];
        c.transform.SetParent(floor.floorObj.transform);
        var slot = BasePositionColumn(column)[i];
        c.transform.localPosition = new Vector3(slot.X, slot.Y + height, slot.Z);
        c.itemActive = true;
        // Drawing only: the mark has no collider and no script. The setting as it is now, not as the run began.
        c.contrastMark?.SetActive(ContrastMarks.Shown(sceneObject.world));
        Parking.HoldClips(c.transform, false);
        FlagColumn(floor.floorItemSlotClass, column)[i] = true;
        floor.getItem.Add(c);
        free.RemoveAt(countItem);
    }

    /// <summary>Puts <paramref name="_item"/> (already freed and parked) back into its template's pool and zeroes all column counters.</summary>
    public void ReturnItemWithType(Item _item)
    {
        for (int id = 1; id <= amountItemSpawn.Length; id++) ReturnItem(_item, id);
        for (int index = 0; index < amount_Item_Pattern_Right.Count; index++)
        {
            amount_Item_Pattern_Left[index] = 0;
            amount_Item_Pattern_SubLeft[index] = 0;
            amount_Item_Pattern_Middle[index] = 0;
            amount_Item_Pattern_SubRight[index] = 0;
            amount_Item_Pattern_Right[index] = 0;
        }
    }

    /// <summary>Appends <paramref name="_item"/> to the back of template <paramref name="itemID"/>'s pool when it is a copy of that template.</summary>
    public void ReturnItem(Item _item, int itemID)
    {
        if (itemID == _item.itemID) item_Type_Script[itemID - 1].itemList.Add(_item);
    }

    private static Vector2[] PatternColumn(SetItem p, ItemColumn column) => column switch
    {
        ItemColumn.Left => p.itemType_Left,
        ItemColumn.SubLeft => p.itemType_SubLeft,
        ItemColumn.Middle => p.itemType_Middle,
        ItemColumn.SubRight => p.itemType_SubRight,
        _ => p.itemType_Right,
    };

    private List<int> CounterColumn(ItemColumn column) => column switch
    {
        ItemColumn.Left => amount_Item_Pattern_Left,
        ItemColumn.SubLeft => amount_Item_Pattern_SubLeft,
        ItemColumn.Middle => amount_Item_Pattern_Middle,
        ItemColumn.SubRight => amount_Item_Pattern_SubRight,
        _ => amount_Item_Pattern_Right,
    };

    private static bool[] FlagColumn(FloorItemSlot flags, ItemColumn column) => column switch
    {
        ItemColumn.Left => flags.floor_Slot_Left,
        ItemColumn.SubLeft => flags.floor_Slot_SubLeft,
        ItemColumn.Middle => flags.floor_Slot_Middle,
        ItemColumn.SubRight => flags.floor_Slot_SubRight,
        _ => flags.floor_Slot_Right,
    };

    private List<Vector3> BasePositionColumn(ItemColumn column) => column switch
    {
        ItemColumn.Left => defaultPosItem_Left,
        ItemColumn.SubLeft => defaultPosItem_SubLeft,
        ItemColumn.Middle => defaultPosItem_Middle,
        ItemColumn.SubRight => defaultPosItem_SubRight,
        _ => defaultPosItem_Right,
    };
}
