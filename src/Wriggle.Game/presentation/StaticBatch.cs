namespace Wriggle.Game;

/// <summary>
/// Merges the meshes under a node that never move into one mesh per material, drawn in one call each;
/// the original renderers are switched off, their objects stay.
/// </summary>
public static class StaticBatch
{
    /// <summary>Returns the merged renderers, on a child named <paramref name="name"/> of <paramref name="root"/>.</summary>
    // Runs once a load over thousands of vertices: started unoptimised it took twice as long.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static List<MeshRenderer> Combine(Transform root, string name)
    {
        // Materials are compared by reference, so two separate instances with equal settings give
        // two meshes.
        var groups = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        // Keeps materials in the order first met, which a Dictionary does not promise when
        // enumerated.
        var order = new List<Material>();
        foreach (var mr in root.gameObject.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (mr.mesh == null || mr.material == null || !mr.enabled) continue;
            if (!groups.TryGetValue(mr.material, out var list))
            {
                groups[mr.material] = list = new List<MeshRenderer>();
                order.Add(mr.material);
            }
            list.Add(mr);
        }

        var holder = new GameObject(name);
        holder.transform.SetParent(root, false);
        Matrix4x4.Invert(root.localToWorldMatrix, out var toRoot);
        var result = new List<MeshRenderer>();
        foreach (var material in order)
        {
            var parts = groups[material];
            int vc = 0, ic = 0;
            foreach (var p in parts) { vc += p.mesh!.vertexCount; ic += p.mesh.indexCount; }
            var verts = new Vector3[vc];
            var colors = new Color[vc];
            var tris = new int[ic];
            int v0 = 0, i0 = 0;
            foreach (var p in parts)
            {
                var m = p.mesh!;
                // Row vectors apply the left matrix first: part to world, then world to root,
                // matching the holder's space.
                var toLocal = p.transform.localToWorldMatrix * toRoot;
                for (int i = 0; i < m.vertexCount; i++)
                {
                    verts[v0 + i] = Vector3.Transform(m.vertices[i], toLocal);
                    colors[v0 + i] = m.colors != null && i < m.colors.Length ? m.colors[i] : Color.white;
                }
                // Indices shift by the vertices already copied: after a part of 4 vertices, the
                // next part's index 2 becomes 6.
                for (int i = 0; i < m.indexCount; i++) tris[i0 + i] = v0 + m.triangles[i];
                v0 += m.vertexCount;
                i0 += m.indexCount;
                // Also keeps a later call from merging this part again, as disabled renderers are
                // skipped.
                p.enabled = false;
            }
            var mesh = new Mesh { name = name + "_" + material.name, colors = colors };
            mesh.SetData(verts, tris);
            var go = new GameObject(material.name);
            go.transform.SetParent(holder.transform, false);
            var merged = go.AddComponent<MeshRenderer>();
            merged.mesh = mesh;
            merged.material = material;
            result.Add(merged);
        }
        return result;
    }
}
