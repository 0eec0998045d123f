namespace Wriggle.Game;

/// <summary>Small building blocks of the arena's scene objects: empty children, solid shapes, trigger spheres.</summary>
internal static class SceneParts
{
    /// <summary>An empty object under <paramref name="parent"/>, at its origin.</summary>
    public static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A mesh with its material, placed and scaled in <paramref name="parent"/>'s space.</summary>
    public static MeshRenderer MeshObject(string name, Transform parent, Mesh mesh, Material material, Vector3 localPos, Vector3 scale)
    {
        var go = Child(name, parent);
        go.transform.localPosition = localPos;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = material;
        return mr;
    }

    /// <summary>
    /// A trigger sphere on a child of <paramref name="parent"/>, on a layer of <see cref="GameLayers"/>;
    /// <paramref name="position"/> places it in world space before the sphere is added.
    /// </summary>
    public static SphereCollider TriggerSphere(string name, Transform parent, int layer, float radius, Vector3? position = null)
    {
        var go = Child(name, parent);
        if (position is Vector3 p) go.transform.position = p;
        go.layer = layer;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = radius;
        return sphere;
    }
}
