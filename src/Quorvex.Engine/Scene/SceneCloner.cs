/*
 * Clones a scene template in two stages that share one map from originals to copies. CopyTree must
 * finish the whole tree before RemapFields runs on any copied component, because a field may point
 * at an object that is copied later in the walk. RemapFields then swaps mapped references and
 * gives the copy its own arrays and collections, while a reference to something outside the
 * template stays as it is. Two static caches keep the reflection results per type for all later
 * clones.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvex.Engine.Scene;

/// <summary>
/// The deep copy behind <see cref="World.Instantiate"/>: a template's objects and components are copied,
/// then every reference between them is remapped to the copies; arrays and the generic collections (lists,
/// sets, queues, stacks, linked lists, dictionaries, handler lists) are copied, never shared; delegates are
/// not copied. Fields are found by reflection once per type.
/// </summary>
internal static class SceneCloner
{
    /// <summary>
    /// Holds only fields declared below Component; what Component itself declares is set by
    /// CopyTree.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> CloneFields = new();
    /// <summary>
    /// A null result is cached too, so a type with no copier is looked up by reflection only once.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>?> CollectionCopiers = new();

    /// <summary>Copies the object tree, filling the map from each original to its copy; nothing is activated.</summary>
    public static GameObject CopyTree(World world, GameObject source, Dictionary<object, object> map)
    {
        var go = new GameObject(world, source.Name) { Tag = source.Tag };
        go.SetActiveSelfSilently(source.ActiveSelf);
        // The copy keeps its own active flag but starts inactive in the hierarchy, whatever state
        // the template is in.
        go.SetActiveInHierarchySilently(false);
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        // The object and its transform are both entered, since a component's field may hold either
        // one.
        map[source] = go;
        map[source.Transform] = go.Transform;
        foreach (var c in source.ComponentList)
        {
            // A memberwise clone still shares its arrays, collections and references with the
            // template until RemapFields has run on it.
            var clone = c.ShallowCopy();
            clone.GameObject = go;
            // These flags were cloned with the rest; left set, they would mark the copy as having
            // already been through its start-up hooks.
            clone.Awoken = false;
            clone.Started = false;
            clone.EnabledCalled = false;
            map[c] = clone;
            go.ComponentList.Add(clone);
        }

        foreach (var child in source.ChildList)
        {
            // Children go into the same map, and are added in the template's order.
            var childCopy = CopyTree(world, child, map);
            go.ChildList.Add(childCopy);
            childCopy.SetParentInternal(go);
        }

        return go;
    }

    /// <summary>Points the copy's fields at the copies of what they pointed at inside the template.</summary>
    public static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null)
                continue;
            // The map is tried first, so a reference into the template becomes its copy. Array and
            // collection copies are not entered in the map, so two fields that shared one list end
            // up with a list each.
            if (map.TryGetValue(value, out var mapped))
            {
                f.SetValue(c, mapped);
            }
            else if (value is Array array && f.FieldType.IsArray)
            {
                // The clone is shallow, so elements are swapped one by one: an inside object, an
                // outside object and null become the copy, the same outside object and null.
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item is not null && map.TryGetValue(item, out var m))
                        copy.SetValue(m, i);
                }

                f.SetValue(c, copy);
            }
            else if (CollectionCopier(value.GetType()) is { } copier)
            {
                // Chosen by the value's runtime type, so a List held in a field declared as an
                // interface is copied as well.
                f.SetValue(c, copier(value, map));
            }
        }
    }

    /// <summary>
    /// How a collection a component holds is copied for a clone, or null for a type that is not a
    /// collection of ours to copy. Every copy keeps the order and the comparer, and remaps its items.
    /// </summary>
    private static Func<object, Dictionary<object, object>, object>? CollectionCopier(Type type) =>
        CollectionCopiers.GetOrAdd(type, static t =>
        {
            if (!t.IsGenericType)
                return null;
            // Only these exact generic definitions match; a class derived from one of them gets no
            // copier and its reference is kept.
            var def = t.GetGenericTypeDefinition();
            var name = def == typeof(List<>) ? nameof(CopyList)
                : def == typeof(HashSet<>) ? nameof(CopyHashSet)
                : def == typeof(SortedSet<>) ? nameof(CopySortedSet)
                : def == typeof(Queue<>) ? nameof(CopyQueue)
                : def == typeof(Stack<>) ? nameof(CopyStack)
                : def == typeof(LinkedList<>) ? nameof(CopyLinkedList)
                : def == typeof(Dictionary<,>) ? nameof(CopyDictionary)
                : def == typeof(SortedDictionary<,>) ? nameof(CopySortedDictionary)
                : def == typeof(HandlerList<>) ? nameof(CopyHandlerList)
                : null;
            if (name is null)
                return null;
            // The copiers are found by name, so each must stay private, static and without
            // overloads, and take its type parameters in the collection's own order.
            var method = typeof(SceneCloner).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(t.GetGenericArguments());
            // The copiers return reference types, which lets each one bind to a delegate returning
            // object; later calls then need no reflection.
            return method.CreateDelegate<Func<object, Dictionary<object, object>, object>>();
        });

    /// <summary>
    /// Value types return at once without a lookup; null and unmapped items also come back
    /// unchanged.
    /// </summary>
    private static T RemapItem<T>(T item, Dictionary<object, object> map) =>
        !typeof(T).IsValueType && item is not null && map.TryGetValue(item, out var mapped) ? (T)mapped : item;

    // A copy's handlers start as the template's, as an array of them would; rebinding one never rebinds the other.
    private static HandlerList<T> CopyHandlerList<T>(object source, Dictionary<object, object> map)
        where T : class => ((HandlerList<T>)source).Copy(item => RemapItem(item, map));

    private static List<T> CopyList<T>(object source, Dictionary<object, object> map)
    {
        var list = (List<T>)source;
        var copy = new List<T>(list.Count);
        foreach (var item in list)
            copy.Add(RemapItem(item, map));
        return copy;
    }

    private static object CopyHashSet<T>(object source, Dictionary<object, object> map)
    {
        var set = (HashSet<T>)source;
        // The set is refilled rather than cloned, because a remapped item may hash differently
        // from its original.
        return FillSet(set, new HashSet<T>(set.Count, set.Comparer), map);
    }

    private static object CopySortedSet<T>(object source, Dictionary<object, object> map)
    {
        var set = (SortedSet<T>)source;
        return FillSet(set, new SortedSet<T>(set.Comparer), map);
    }

    private static ISet<T> FillSet<T>(ISet<T> source, ISet<T> copy, Dictionary<object, object> map)
    {
        // Items are placed by the copy's own comparer, and one equal to an item already added is
        // dropped.
        foreach (var item in source)
            copy.Add(RemapItem(item, map));
        return copy;
    }

    private static Queue<T> CopyQueue<T>(object source, Dictionary<object, object> map)
    {
        var queue = (Queue<T>)source;
        var copy = new Queue<T>(queue.Count);
        // Enumeration runs from the head, so enqueuing in that order keeps the next item out the
        // same.
        foreach (var item in queue)
            copy.Enqueue(RemapItem(item, map));
        return copy;
    }

    private static Stack<T> CopyStack<T>(object source, Dictionary<object, object> map)
    {
        // A stack enumerates from its top, so push from the bottom up to keep the order.
        var items = ((Stack<T>)source).ToArray();
        var copy = new Stack<T>(items.Length);
        // With C on top the array is C, B, A; pushing A, B, C leaves C on top again.
        for (var i = items.Length - 1; i >= 0; i--)
            copy.Push(RemapItem(items[i], map));
        return copy;
    }

    private static LinkedList<T> CopyLinkedList<T>(object source, Dictionary<object, object> map)
    {
        var copy = new LinkedList<T>();
        // Values are added afresh because a linked list node can belong to only one list.
        foreach (var item in (LinkedList<T>)source)
            copy.AddLast(RemapItem(item, map));
        return copy;
    }

    private static object CopyDictionary<TKey, TValue>(object source, Dictionary<object, object> map)
        where TKey : notnull
    {
        var dictionary = (Dictionary<TKey, TValue>)source;
        return FillDictionary(dictionary, new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer), map);
    }

    private static object CopySortedDictionary<TKey, TValue>(object source, Dictionary<object, object> map)
        where TKey : notnull
    {
        var dictionary = (SortedDictionary<TKey, TValue>)source;
        return FillDictionary(dictionary, new SortedDictionary<TKey, TValue>(dictionary.Comparer), map);
    }

    private static IDictionary<TKey, TValue> FillDictionary<TKey, TValue>(IDictionary<TKey, TValue> source, IDictionary<TKey, TValue> copy, Dictionary<object, object> map)
    {
        // Keys are remapped as well as values. Assigning through the indexer lets a later pair
        // replace an earlier one if their keys turn out equal, where Add would throw.
        foreach (var pair in source)
            copy[RemapItem(pair.Key, map)] = RemapItem(pair.Value, map);
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) =>
        CloneFields.GetOrAdd(type, static t =>
        {
            var result = new List<FieldInfo>();
            // Reflection on a derived type does not return the private fields of its bases, so
            // each level is read in turn, and DeclaredOnly keeps a field from being listed twice.
            for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
            {
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Value types and strings are already right after the memberwise clone. A
                    // readonly field is listed only if its declared type could need remapping;
                    // otherwise the copy keeps the template's reference.
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string) || f.IsInitOnly && !IsRemappable(f.FieldType))
                        continue;
                    // Needs its own test, since a generic delegate such as Action<T> would pass
                    // IsRemappable as a generic type.
                    if (IsDelegate(f.FieldType))
                        continue;
                    result.Add(f);
                }
            }

            return result.ToArray();
        });

    /// <summary>
    /// Consulted for readonly fields only; writable reference fields are listed without it and
    /// sorted out by value in RemapFields.
    /// </summary>
    private static bool IsRemappable(Type t) =>
        typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform) || t.IsArray || t.IsGenericType;

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);
}
