/*
 * Rewrites, by reflection, the fields of a behaviour that already holds its template's values,
 * using a map from each original to its copy. Remap asks SlotsOf for the fields worth visiting,
 * which are worked out once per behaviour type and cached, then replaces each value according to
 * its slot's kind. The map must hold the whole cloned tree before the call, because a reference it
 * lacks is taken to point outside the tree and stays as it is.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Starsign.Engine;

/// <summary>
/// After a clone, points the copied behaviours' references at the clone's own objects where they
/// pointed inside the template, and gives each clone its own arrays and lists of references.
/// </summary>
internal static class FieldRemapper
{
    private enum Kind { Single, Array, List, Dictionary }

    private sealed record Slot(FieldInfo Field, Kind Kind);

    private static readonly ConcurrentDictionary<Type, Slot[]> Cache = new();

    public static void Remap(Behaviour b, Dictionary<object, object> map)
    {
        foreach (var slot in SlotsOf(b.GetType()))
        {
            var value = slot.Field.GetValue(b);
            if (value is null) continue;
            switch (slot.Kind)
            {
                case Kind.Single:
                    if (map.TryGetValue(value, out var mapped)) slot.Field.SetValue(b, mapped);
                    break;
                case Kind.Array:
                {
                    var src = (Array)value;
                    // Built from the array's runtime element type, which may be narrower than the
                    // field's, so the copy still fits the field. With only A mapped, to A2, [A,
                    // null, X] becomes [A2, null, X].
                    var copy = Array.CreateInstance(src.GetType().GetElementType()!, src.Length);
                    for (int i = 0; i < src.Length; i++) copy.SetValue(Mapped(src.GetValue(i), map), i);
                    slot.Field.SetValue(b, copy);
                    break;
                }
                case Kind.List:
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var e in (IList)value) copy.Add(Mapped(e, map));
                    slot.Field.SetValue(b, copy);
                    break;
                }
                case Kind.Dictionary:
                {
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    // Only values go through the map; keys are carried over as they are.
                    foreach (DictionaryEntry e in (IDictionary)value) copy[e.Key] = Mapped(e.Value, map);
                    slot.Field.SetValue(b, copy);
                    break;
                }
            }
        }
    }

    private static object? Mapped(object? e, Dictionary<object, object> map) =>
        e is not null && map.TryGetValue(e, out var m) ? m : e;

    // Every array, list and dictionary a behaviour holds is copied, so a clone never shares a
    // container with its template; references into the template's tree are remapped.
    private static Slot[] SlotsOf(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var slots = new List<Slot>();
        // Stops short of Behaviour, so the owner and routine list declared there are not touched.
        for (var cur = t; cur is not null && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            // Reflection does not return a base class's private fields from a derived type, hence
            // the walk up; DeclaredOnly keeps inherited visible fields from being listed twice.
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (IsSceneRef(ft)) slots.Add(new Slot(f, Kind.Single));
                else if (ft.IsArray) slots.Add(new Slot(f, Kind.Array));
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) slots.Add(new Slot(f, Kind.List));
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(Dictionary<,>)) slots.Add(new Slot(f, Kind.Dictionary));
            }
        }
        return slots.ToArray();
    });

    private static bool IsSceneRef(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Behaviour).IsAssignableFrom(t)
        || t == typeof(Image) || t == typeof(TextLabel) || t == typeof(Button)
        || t == typeof(AudioSource) || typeof(TriggerShape).IsAssignableFrom(t);
}
