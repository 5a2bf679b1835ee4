using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace BoxedBuilds.Runtime;

/// <summary>Keeps Jitter's table of candidate pairs (shapes whose broad-phase boxes overlap) as small as our world needs.</summary>
/// <remarks>
/// <para>Jitter keeps the candidate pairs in an open-addressing hash table of never fewer than 16,384 slots, and every
/// full step walks all of them to find the pairs whose boxes touch (and a 128th of them again to prune). The autoplay
/// of every box holds 750 to 950 pairs at most (in a pour's pile; half the time 5 or fewer), so that walk over empty
/// slots was about a fifth of all physics time. The table is private to Jitter; this gives it
/// <see cref="SmallestSlots"/> slots and resizes it between steps, never during one, so that it stays between a 16th
/// and three eighths full: room enough that a step does not fill it past half, where Jitter would grow it to its own
/// minimum.</para>
/// <para>Jitter still owns the table: its own adds and removes work on whatever array is there, and a step that fills a
/// small table past half grows it to Jitter's minimum; the next step shrinks it again. Only a resize reaches the
/// private fields (by reflection: a few times a level); the check each step reads the table's public figures.</para>
/// <para>Safety. The table's types, fields and slot layout are checked once, and before each resize every pair must sit
/// where the pair hash used here leads, as the table's lookups need. Anything not as expected (another Jitter version)
/// leaves Jitter's table alone from then on, and the world runs as it would without this (<see cref="Fitted"/> false);
/// a test checks that the table is fitted, so whoever updates Jitter sees it.</para>
/// <para>Order. Which slot a pair takes already differs between processes (the pair hash is seeded per process); the
/// solver runs in its deterministic mode, which does not depend on the order in which the pairs are found.</para>
/// </remarks>
internal sealed class JitterPairTable
{
    /// <summary>The table's size at the start and the smallest it is shrunk to.</summary>
    internal const int SmallestSlots = 256;

    /// <summary>Jitter's own smallest table: a step that fills a small one past half grows it to this.</summary>
    internal const int JitterMinimumSlots = 16384;

    private static readonly Lazy<(FieldInfo Table, FieldInfo Slots)?> s_fields = new(FindFields);

    /// <summary>The tree's table field and the table's slot field, or null when the table is not laid out as expected.</summary>
    internal static (FieldInfo Table, FieldInfo Slots)? Fields => s_fields.Value;

    private readonly DynamicTree _tree;
    private readonly FieldInfo? _tableField, _slotsField;
    private readonly Func<long, int> _hash;

    /// <summary>Sizes the table of <paramref name="tree"/> to the pairs it holds (<see cref="SmallestSlots"/> at least).</summary>
    internal JitterPairTable(DynamicTree tree) : this(tree, s_fields.Value, PairHash) { }

    /// <summary>Sizes the table through <paramref name="fields"/> (null: the layout differs), placing pairs by
    /// <paramref name="hash"/>; tests pass internals that are not as expected.</summary>
    internal JitterPairTable(DynamicTree tree, (FieldInfo Table, FieldInfo Slots)? fields, Func<long, int> hash)
    {
        _tree = tree;
        _hash = hash;
        if (fields is not { } found)
        {
            Fault = "the pair table's types, fields or slot layout differ";
            return;
        }
        (_tableField, _slotsField) = found;
        Resize(SizeFor(tree.HashSetInfo.Count));
    }

    /// <summary>Whether the table is ours to size: false when Jitter's internals are not as expected.</summary>
    internal bool Fitted => Fault is null;

    /// <summary>Why the table is left to Jitter, or null.</summary>
    internal string? Fault { get; private set; }

    /// <summary>Candidate pairs held now.</summary>
    internal int Count => _tree.HashSetInfo.Count;

    /// <summary>Slots of the table now.</summary>
    internal int Slots => _tree.HashSetInfo.TotalSize;

    /// <summary>Most pairs seen at once by <see cref="Fit"/>.</summary>
    internal int PeakCount { get; private set; }

    /// <summary>Tables rebuilt at another size so far.</summary>
    internal int Resizes { get; private set; }

    /// <summary>Times Jitter resized the table itself, seen at the next step: a step filled it past half.</summary>
    internal int JitterResizes { get; private set; }

    private int _fittedSlots;

    /// <summary>Arrays of each power-of-two size below Jitter's minimum, left by earlier resizes.</summary>
    private readonly Array?[] _spares = new Array?[BitOperations.Log2(JitterMinimumSlots)];

    /// <summary>Between steps: grows a table over three eighths full, shrinks one less than a 16th full.</summary>
    internal void Fit()
    {
        if (Fault is not null) return;
        var (slots, count) = _tree.HashSetInfo;
        if (count > PeakCount) PeakCount = count;
        if (slots != _fittedSlots) JitterResizes++;
        bool grow = count * 8 > slots * 3 && slots < JitterMinimumSlots;
        bool shrink = slots > SmallestSlots && count * 16 < slots;
        if (grow || shrink) Resize(SizeFor(count));
    }

    /// <summary>A power of two that leaves the pairs a quarter of the slots at most, and no fewer than <see cref="SmallestSlots"/>.</summary>
    private static int SizeFor(int count) => (int)Math.Max(SmallestSlots, BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count * 4)));

    /// <summary>Rebuilds the table at <paramref name="size"/> slots, placing each pair as the table's own resize does.</summary>
    private void Resize(int size)
    {
        try
        {
            var table = _tableField!.GetValue(_tree);
            if (_slotsField!.GetValue(table) is not Array old || old.Length != Slots)
            {
                Fault = "the table's slots are not where they were";
                return;
            }
            _fittedSlots = old.Length;
            if (old.Length == size) return;
            var from = Ids(old);
            if (!HashesAgree(from))
            {
                Fault = "its pairs are not where the pair hash puts them";
                return;
            }
            var fresh = TakeSpare(size) ?? Array.CreateInstanceFromArrayType(old.GetType(), size);
            var to = Ids(fresh);
            int mask = size - 1;
            foreach (long id in from)
            {
                if (id == 0) continue;
                int slot = _hash(id) & mask;
                while (to[slot] != 0) slot = (slot + 1) & mask;
                to[slot] = id;
            }
            _slotsField.SetValue(table, fresh);
            _fittedSlots = size;
            Resizes++;
            KeepSpare(old);
        }
        catch (Exception e) when (e is MemberAccessException or TargetException or ArgumentException or NotSupportedException)
        {
            Fault = $"the table cannot be reached ({e.GetType().Name}: {e.Message})";
        }
    }

    /// <summary>An emptied array of <paramref name="size"/> slots kept from an earlier resize, or null.</summary>
    private Array? TakeSpare(int size)
    {
        int i = BitOperations.Log2((uint)size);
        var spare = _spares[i];
        if (spare is null) return null;
        _spares[i] = null;
        Array.Clear(spare);
        return spare;
    }

    /// <summary>Keeps a table left behind for the next resize to that size, so a pour's growing and shrinking
    /// allocates nothing after the first time (Jitter's own large tables are let go).</summary>
    private void KeepSpare(Array old)
    {
        if (old.Length < JitterMinimumSlots) _spares[BitOperations.Log2((uint)old.Length)] = old;
    }

    /// <summary>Whether every pair is found by probing from its hash, as the table's lookups do.</summary>
    private bool HashesAgree(Span<long> ids)
    {
        int mask = ids.Length - 1;
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i] == 0) continue;
            int slot = _hash(ids[i]) & mask;
            while (slot != i)
            {
                if (ids[slot] == 0) return false;
                slot = (slot + 1) & mask;
            }
        }
        return true;
    }

    /// <summary>The pair hash: of the two ids, the smaller first (the low half of the slot).</summary>
    internal static int PairHash(long id) => HashCode.Combine((int)id, (int)(id >> 32));

    /// <summary>The slots as their 64-bit ids (0 = empty); the layout is checked by <see cref="FindFields"/>.</summary>
    private static Span<long> Ids(Array slots) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);

    /// <summary>The tree's table field and the table's slot field, when the table is laid out as this expects.</summary>
    private static (FieldInfo, FieldInfo)? FindFields()
    {
        try
        {
            return FindFieldsOrThrow();
        }
        catch (Exception e) when (e is ArgumentException or MemberAccessException or TypeLoadException)
        {
            return null;
        }
    }

    private static (FieldInfo, FieldInfo)? FindFieldsOrThrow()
    {
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var assembly = typeof(DynamicTree).Assembly;
        var table = assembly.GetType("Jitter2.Collision.PairHashSet");
        var pair = assembly.GetType("Jitter2.Collision.PairHashSet+Pair");
        if (!BitConverter.IsLittleEndian || table is null || pair is null || !pair.IsValueType) return null;
        var tableField = typeof(DynamicTree).GetField("potentialPairs", Instance);
        var slotsField = table.GetField("Slots", Instance);
        if (tableField?.FieldType != table || slotsField?.FieldType != pair.MakeArrayType()) return null;
        if (Marshal.SizeOf(pair) != sizeof(long)) return null;
        if (!IsField(pair, "ID", typeof(long), 0) || !IsField(pair, "ID1", typeof(int), 0) || !IsField(pair, "ID2", typeof(int), 4)) return null;
        return (tableField, slotsField);

        static bool IsField(Type type, string name, Type fieldType, int offset) =>
            type.GetField(name, Instance)?.FieldType == fieldType && Marshal.OffsetOf(type, name) == offset;
    }
}
