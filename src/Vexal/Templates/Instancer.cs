/*
 * Clones a node tree in two passes that share one map from each source object to its copy.
 * CopyInert first has CopyTree build the nodes and their components, filling the map, and then has
 * CopyFields set the saved fields and the enabled flag. The order matters because a field may
 * point at an object anywhere in the tree, and Remap can swap it for its copy only once the map is
 * complete.
 */
using System.Collections;
using System.Reflection;

namespace Vexal;

/// <summary>
/// Deep-copies an object hierarchy. References to objects and components inside the copied hierarchy
/// are pointed at their copies; references to anything else (assets, other objects) are kept.
/// </summary>
internal sealed class Instancer
{
    /// <summary>
    /// Keys are compared by identity, so an Equals override can't make two source objects share an
    /// entry.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies <paramref name="original"/> as inert (template-mode) objects; call <see cref="Scenode.BringToLife"/> to start them.</summary>
    public static (Scenode Copy, IReadOnlyDictionary<EngineObject, EngineObject> Map) CopyInert(Scenode original)
    {
        var instancer = new Instancer();
        var copy = instancer.CopyTree(original, parentCopy: null);
        // Remap only reads the map, so it is not changed while this loop walks it. Transforms are
        // left out because CopyTree has already set their position, rotation and scale.
        foreach (var (source, target) in instancer._map)
        {
            if (source is Component component && component is not Transform)
                instancer.CopyFields(component, (Component)target);
        }
        return (copy, instancer._map);
    }

    private Scenode CopyTree(Scenode source, Scenode? parentCopy)
    {
        var copy = new Scenode(source.Name, isTemplate: true) { Layer = source.Layer, Tag = source.Tag };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            // The new node already has a Transform, mapped above. A component that is no longer
            // alive gets no copy and no map entry.
            if (component is Transform || !component.IsAlive)
                continue;
            _map[component] = copy.AddComponent(component.GetType());
        }
        parentCopy?.Transform.AppendChildRaw(copy.Transform);
        foreach (var child in source.Transform.Children)
            CopyTree(child.Scenode, copy);
        return copy;
    }

    private void CopyFields(Component source, Component target)
    {
        foreach (var field in SavedState.FieldsOf(source.GetType()))
            field.SetValue(target, Remap(field.GetValue(source), field.FieldType));
        if (source is Behaviour behaviour)
            ((Behaviour)target).SetEnabledRaw(behaviour.Enabled);
    }

    /// <summary>
    /// Works down through arrays, lists and serializable classes. If a field holds the array [A,
    /// B], where A is in the tree and B is an asset, the copy gets a new array holding A's copy and
    /// B itself, so replacing an element in one array doesn't show in the other.
    /// </summary>
    private object? Remap(object? value, Type declared)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                return _map.TryGetValue(obj, out var copy) ? copy : obj;
            case string:
                return value;
            case Array array:
            {
                var element = array.GetType().GetElementType()!;
                var result = Array.CreateInstance(element, array.Length);
                for (int i = 0; i < array.Length; i++)
                    result.SetValue(Remap(array.GetValue(i), element), i);
                return result;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var element = value.GetType().GetGenericArguments()[0];
                var result = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    result.Add(Remap(item, element));
                return result;
            }
        }
        var type = value.GetType();
        // Only a class marked Serializable with a public parameterless constructor is cloned.
        // Other values are returned as they are, so the copy shares them if they are references.
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute)) || type.GetConstructor(Type.EmptyTypes) is null)
            return value;
        var clone = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Skipped fields keep what the clone's constructor gave them.
            if (!field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute)))
                field.SetValue(clone, Remap(field.GetValue(value), field.FieldType));
        }
        return clone;
    }
}
