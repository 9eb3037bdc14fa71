namespace Platform.RaylibBackend;

/// <summary>
/// The opaque draws of a frame that share a mesh, a material and a facing, gathered so each group can go in
/// one instanced call: the group's placements lie side by side, in draw-list order. A mesh drawn fewer than
/// the given number of times stays a single draw. Reuses its storage, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceGroups
{
    /// <summary>Fewer copies than this are cheaper drawn one by one than set up for an instanced call.</summary>
    public const int MinCopies = 3;

    /// <summary>
    /// Larger meshes (buildings) stay single draws, near to far, so that the depth test spares the pixels they
    /// hide; it is small things in numbers (coins, items, street furniture) that cost calls.
    /// </summary>
    public const float MaxUnits = 3f;

    private readonly Dictionary<(Mesh, Material, bool), int> _byKey = new(64);
    private int[] _itemGroup = new int[1024];
    private int[] _groupOf = new int[64];
    private int[] _sizes = new int[64];
    private int[] _starts = new int[64];
    private int[] _firstItems = new int[64];
    // Room for a street dense in items, so a new high mid-run allocates nothing.
    private SceneShader.Instance[] _models = new SceneShader.Instance[1024];
    private int _keys;

    /// <summary>Groups of at least the minimum size, numbered 0 to count - 1.</summary>
    public int count { get; private set; }

    public void Build(DrawList list, int minCopies)
    {
        _byKey.Clear();
        _keys = 0;
        count = 0;
        int n = list.opaqueCount;
        if (_itemGroup.Length < list.count) _itemGroup = new int[Math.Max(list.count, _itemGroup.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            ref readonly var item = ref list[i];
            // Part of a mesh (a hidden section left out) is drawn alone.
            if (!item.whole)
            {
                _itemGroup[i] = -1;
                continue;
            }
            var key = (item.mesh, item.material, item.mirrored);
            if (!_byKey.TryGetValue(key, out int k))
            {
                k = _keys++;
                _byKey.Add(key, k);
                Grow(ref _sizes, _keys);
                Grow(ref _firstItems, _keys);
                Grow(ref _groupOf, _keys);
                _sizes[k] = 0;
                _firstItems[k] = i;
            }
            _sizes[k]++;
            _itemGroup[i] = k;
        }
        for (int i = n; i < list.count; i++) _itemGroup[i] = -1;

        // Keys with enough copies become groups; their placements are laid out group after group.
        int total = 0;
        for (int k = 0; k < _keys; k++)
        {
            var mesh = list[_firstItems[k]].mesh;
            var size = mesh.bounds.size;
            // The instanced form is the plain one: textured materials are drawn singly with the textured form.
            bool textured = list[_firstItems[k]].material.texture is not null;
            if (_sizes[k] < minCopies || textured || mesh.triangleCount == 0 || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > MaxUnits)
            {
                _groupOf[k] = -1;
                continue;
            }
            int g = count++;
            _groupOf[k] = g;
            Grow(ref _starts, count + 1);
            _starts[g] = total;
            total += _sizes[k];
        }
        if (count == 0)
        {
            Array.Fill(_itemGroup, -1, 0, n);
            return;
        }
        Grow(ref _starts, count + 1);
        _starts[count] = total;
        if (_models.Length < total) _models = new SceneShader.Instance[Math.Max(total, _models.Length * 2)];
        var fill = _sizes; // reused as each group's fill count
        for (int k = 0; k < _keys; k++) fill[k] = 0;
        for (int i = 0; i < n; i++)
        {
            int k = _itemGroup[i];
            int g = k < 0 ? -1 : _groupOf[k];
            if (g < 0)
            {
                _itemGroup[i] = -1;
                continue;
            }
            _models[_starts[g] + fill[k]++] = new SceneShader.Instance(list[i].localToWorld);
            _itemGroup[i] = g;
        }
        for (int k = 0; k < _keys; k++)
            if (_groupOf[k] >= 0) _firstItems[_groupOf[k]] = _firstItems[k];
    }

    /// <summary>The draw-list item that stands for group <paramref name="g"/> (its mesh and material).</summary>
    public int FirstItem(int g) => _firstItems[g];

    public ReadOnlySpan<SceneShader.Instance> Models(int g) => _models.AsSpan(_starts[g], _starts[g + 1] - _starts[g]);

    /// <summary>Item <paramref name="i"/> of the draw list is drawn in a group.</summary>
    public bool IsBatched(int i) => _itemGroup[i] >= 0;

    private static void Grow(ref int[] a, int needed)
    {
        if (a.Length < needed) Array.Resize(ref a, Math.Max(needed, a.Length * 2));
    }
}
