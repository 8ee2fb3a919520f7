using System.Reflection;
using System.Runtime.InteropServices;

namespace SketchSquad.Entities;

// Process-wide on purpose: it only maps types to ids and layouts, which never differ between worlds.
static class ComponentRegistry
{
    static readonly object Gate = new();
    static ComponentInfo[] _infos = new ComponentInfo[64];
    static int _count;

    public static int Count => Volatile.Read(ref _count);

    public static ComponentInfo Get(int id) => Volatile.Read(ref _infos)[id];

    public static int Register<T>() where T : unmanaged
    {
        lock (Gate)
        {
            for (int i = 0; i < _count; i++)
                if (_infos[i].Type == typeof(T)) return i;

            var fields = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            int size = fields.Length == 0 ? 0 : System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
            var info = new ComponentInfo
            {
                Id = _count,
                Type = typeof(T),
                Size = size,
                EntityOffsets = FindEntityOffsets<T>(fields),
                CreateArray = static n => new T[n],
            };
            if (_count == _infos.Length)
            {
                var grown = new ComponentInfo[_infos.Length * 2];
                Array.Copy(_infos, grown, _count);
                Volatile.Write(ref _infos, grown);
            }
            _infos[_count] = info;
            Volatile.Write(ref _count, _count + 1);
            return info.Id;
        }
    }

    // The managed layout is not the marshalled one (bool, padding), so find each offset by writing a marker
    // value into the field and looking for its bytes.
    static int[] FindEntityOffsets<T>(FieldInfo[] fields) where T : unmanaged
    {
        var offsets = new List<int>();
        var marker = new Entity(0x5A3C_96E1, 0x1B2D_4F78);
        foreach (var field in fields)
        {
            if (field.FieldType != typeof(Entity)) continue;
            object boxed = default(T);
            field.SetValue(boxed, marker);
            T value = (T)boxed;
            var bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value));
            var pattern = MemoryMarshal.AsBytes(new ReadOnlySpan<Entity>(in marker));
            int at = bytes.IndexOf(pattern);
            if (at < 0) throw new InvalidOperationException($"cannot locate Entity field {typeof(T).Name}.{field.Name}");
            offsets.Add(at);
        }
        return offsets.ToArray();
    }
}
