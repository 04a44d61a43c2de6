using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Ringfall.Engine;

/// <summary>
/// Copies a template object with its children and components. Fields of the copied components that
/// point into the template (objects, transforms, components, or lists of them) point into the copy.
/// </summary>
public static class Instantiation
{
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        Copy(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(template, parent, position, rotation);

    /// <summary>
    /// Why copying by reflection survives a trimmed, natively compiled build: components are the
    /// game's own types, in assemblies the trimmer keeps whole (it trims only libraries marked
    /// trimmable), and a list's parameterless constructor is kept for every list type by the
    /// dependency on <see cref="Remap"/>.
    /// </summary>
    const string KeptWhole = "Components and their lists are the game's own types, kept whole by the trimmer.";

    static GameObject Copy(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CopyTree(template, parent, map, pairs);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;

        foreach (var (source, target) in pairs)
            foreach (var field in Fields(source.GetType()))
                field.SetValue(target, Remap(field.GetValue(source), map));

        // Wake the copy only once every field is in place.
        bool active = copy.ActiveSelf;
        if (active) copy.SetActive(false);
        foreach (var (_, target) in pairs) target.GameObject.AttachComponent(target);
        if (active) copy.SetActive(true);
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptWhole)]
    static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var obj = new GameObject(source.Name, parent) { Tag = source.Tag };
        obj.Transform.LocalPosition = source.Transform.LocalPosition;
        obj.Transform.LocalRotation = source.Transform.LocalRotation;
        obj.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf) obj.SetActive(false);
        map[source] = obj;
        map[source.Transform] = obj.Transform;
        foreach (var c in source.Components)
        {
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.Attach(obj);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.GameObject, obj.Transform, map, pairs);
        return obj;
    }

    // A natively compiled build makes a list's constructor callable by reflection only when told
    // to: without this, copying a component with a List<Vector3> (a ring's) failed at run time.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptWhole)]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var itemType = value.GetType().GetGenericArguments()[0];
            if (typeof(Component).IsAssignableFrom(itemType) || itemType == typeof(GameObject) || itemType == typeof(Transform))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            // Other lists are copied so that the copy's state is its own.
            var plain = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var item in list) plain.Add(item);
            return plain;
        }
        return value;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole)]
    static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) yield return f;
    }
}
