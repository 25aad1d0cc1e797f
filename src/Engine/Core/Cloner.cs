/*
 * Makes the copies behind Instantiate. For a scene object, the tree is copied in two passes:
 * CopyNode builds all nodes and components and records each source and copy pair in a map, then
 * CopyFields fills the components through that map. Only after that does CloneTree link the root
 * into a parent or the scene, pose it and wake it. Other objects skip the tree steps and go
 * through CloneAsset. CopyValue decides per value whether to copy, remap, drop or share, and both
 * static caches are guarded by locks on themselves.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copies for <c>Instantiate</c>. A copied tree gets new objects and components; each component's public
/// fields and [SerializeField] fields are copied, other fields keep what the constructor gave them. References to
/// objects or components inside the copied tree are pointed at their copies; references outside it (assets, other
/// scene objects) stay. Arrays, lists and [Serializable] plain classes are copied element by element by the same
/// rules, so nested settings and persistent event listeners come across remapped.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// A component argument copies its whole object and returns the matching component of the copy.
    /// The map compares by reference, so two distinct values that are Equals still get separate
    /// copies.
    /// </summary>
    internal static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace) where T : Object
    {
        if (original is null || !original.IsAlive) throw new ArgumentException("The object to copy is null or destroyed.");
        switch (original)
        {
            case GameObject go:
                return (T)(Object)CloneTree(go, position, rotation, parent, worldSpace);
            case Component c:
                var copy = CloneTree(c.gameObject, position, rotation, parent, worldSpace);
                int index = c.gameObject.components.IndexOf(c);
                return (T)(Object)copy.components[index];
            default:
                var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                var clone = (T)CloneAsset(original, map);
                // Runs after the fields are copied, so the hook sees the copied settings rather
                // than the constructor's.
                if (clone is ScriptableObject so) so.OnEnable();
                return clone;
        }
    }

    private static Object CloneAsset(Object original, Dictionary<object, object> map)
    {
        var type = original.GetType();
        var clone = (Object)Create(type);
        // Registered before the fields are read, so a field that refers back to the original ends
        // up pointing at the clone.
        map[original] = clone;
        CopyFields(original, clone, map, null);
        // The field walk stops before Object, so the name has to be set by hand.
        clone.name = original.name + "(Clone)";
        return clone;
    }

    private static GameObject CloneTree(GameObject source, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component src, Component dst)>();
        var root = CopyNode(source, map, copies);
        root.name = source.name + "(Clone)";

        // Fields are copied once every object of the tree exists, so references can be remapped.
        foreach (var (src, dst) in copies)
            if (src.GetType() != typeof(Transform)) CopyFields(src, dst, map, source);

        // The copy takes its place and pose while still asleep, then wakes as one tree.
        var tr = root.transformField;
        tr.CopyLocalPose(source.transformField);
        // Under a parent, an explicit position or rotation is taken as world space, and the
        // missing half comes from the source's world pose. With neither given, worldSpace keeps
        // the source's world pose; otherwise the copied local pose now applies relative to the new
        // parent.
        if (parent is not null)
        {
            tr.parentField = parent;
            parent.children.Add(tr);
            if (position.HasValue || rotation.HasValue)
                tr.SetPositionAndRotation(position ?? source.transformField.position, rotation ?? source.transformField.rotation);
            else if (worldSpace)
                tr.SetPositionAndRotation(source.transformField.position, source.transformField.rotation);
        }
        else
        {
            World.sceneRoots.Add(root);
            tr.SetPositionAndRotation(position ?? source.transformField.position, rotation ?? source.transformField.rotation);
            // A source that had a parent loses that parent's scaling here, so its lossyScale
            // becomes the root copy's own scale.
            if (source.transformField.parentField is not null) tr.localScale = source.transformField.lossyScale;
        }

        World.StructureChanged();
        // Copies are listed depth first, so a parent's components are attached before its
        // children's. Activation comes last because the copies start with hierarchyActive false
        // and their hooks must find complete fields and links.
        foreach (var (_, dst) in copies) World.OnCopyAttached(dst);
        World.RefreshActivation(root);
        return root;
    }

    /// <summary>
    /// Builds one node and recurses into its children, writing the backing fields directly so that
    /// nothing is announced to World while the tree is incomplete. Component fields are not copied
    /// yet, because a reference may point to a node not visited so far.
    /// </summary>
    private static GameObject CopyNode(GameObject src, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var go = new GameObject(true)
        {
            name = src.name,
            tag = src.tag,
            layer = src.layer,
            activeSelfField = src.activeSelfField,
        };
        map[src] = go;
        foreach (var c in src.components)
        {
            if (!c.IsAlive) continue;
            var dc = (Component)Create(c.GetType());
            dc.gameObject = go;
            go.components.Add(dc);
            map[c] = dc;
            copies.Add((c, dc));
            if (c is Transform st)
            {
                var dt = (Transform)dc;
                go.transformField = dt;
                dt.CopyLocalPose(st);
            }
            // Uses the raw setter because the enabled property would call into World and could run
            // hooks on a half-built object.
            if (c is Behaviour sb) ((Behaviour)dc).enabledRaw = sb.enabled;
        }
        foreach (var child in src.transformField.children)
        {
            var cgo = CopyNode(child.gameObject, map, copies);
            cgo.transformField.parentField = go.transformField;
            go.transformField.children.Add(cgo.transformField);
        }
        return go;
    }

    /// <summary>
    /// Accepts a non-public parameterless constructor. A type with none gets an object whose
    /// constructor and field initialisers never ran, so fields not copied afterwards stay zero or
    /// null.
    /// </summary>
    private static object Create(Type type)
    {
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { return System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type); }
    }

    private static FieldInfo[] CopiedFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Each level is read with DeclaredOnly because reflection does not return a base
            // class's private fields from a derived type. The walk stops at the engine's base
            // classes, so bookkeeping such as awoken or isOn is not carried over.
            for (var t = type; t is not null && t != typeof(Object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A private readonly field keeps its constructed value even when marked
                    // SerializeField; a public readonly one is still copied.
                    if (f.IsInitOnly && !f.IsPublic) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonCopiedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
                }
            }
            fields = list.ToArray();
            fieldCache[type] = fields;
            return fields;
        }
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map, GameObject? treeRoot)
    {
        foreach (var f in CopiedFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map, treeRoot));
    }

    /// <summary>
    /// The order of the cases matters: engine objects are only remapped through the map and never
    /// deep-copied here, even if their type is marked Serializable.
    /// </summary>
    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map, GameObject? treeRoot)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Object o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case Delegate:
                // Code-made callbacks belong to the original; persistent listeners live in PersistentEvent.
                return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        // Keeps sharing and cycles intact: two fields holding the same list in the source hold one
        // common list in the copy. It works because each container below enters the map before its
        // contents are copied.
        if (map.TryGetValue(value, out var seen)) return seen;
        if (type.IsArray)
        {
            var src = (Array)value;
            var elem = type.GetElementType()!;
            var arr = Array.CreateInstance(elem, src.Length);
            map[value] = arr;
            for (int i = 0; i < src.Length; i++) arr.SetValue(CopyValue(src.GetValue(i), elem, map, treeRoot), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var elem = type.GetGenericArguments()[0];
            // The count is only the initial capacity; the list starts empty and grows through Add.
            var list = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = list;
            foreach (var item in src) list.Add(CopyValue(item, elem, map, treeRoot));
            return list;
        }
        if (value is PersistentEventBase pe)
        {
            // Listener targets inside the copied tree become their copies; targets outside it stay
            // as they are.
            var copy = pe.CloneWith(o => map.TryGetValue(o, out var m) ? (Object)m : o);
            map[value] = copy;
            return copy;
        }
        if (type.IsValueType)
        {
            // Plain structs (vectors, colours, keys) copy as they are; structs with references get the same treatment as classes.
            if (!HasReferenceFields(type)) return value;
            // Reflection writes into the box, and the caller then stores that box's contents.
            // Fields that CopiedFields leaves out keep their default value.
            var boxed = Create(type);
            CopyFields(value, boxed, map, treeRoot);
            return boxed;
        }
        // The class itself must carry the attribute; an unmarked class derived from a marked one
        // is shared.
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            var copy = Create(type);
            map[value] = copy;
            CopyFields(value, copy, map, treeRoot);
            return copy;
        }
        // Anything else (caches, handles, dictionaries) is shared, as a reference to an outside service would be.
        return value;
    }

    private static readonly Dictionary<Type, bool> refFieldCache = new();

    /// <summary>
    /// Tells whether a struct can be copied as it is. Strings don't count, since they are
    /// immutable, and nested structs are searched in turn: three floats give false, a struct
    /// holding a Transform gives true. The recursion re-enters the lock on the same thread, which
    /// is allowed.
    /// </summary>
    private static bool HasReferenceFields(Type type)
    {
        lock (refFieldCache)
        {
            if (refFieldCache.TryGetValue(type, out var has)) return has;
            has = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && (!f.FieldType.IsValueType || HasReferenceFields(f.FieldType)));
            refFieldCache[type] = has;
            return has;
        }
    }
}
