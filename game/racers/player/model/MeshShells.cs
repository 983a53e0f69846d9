using Relay.Platform.Rendering;

/// <summary>
/// The connected shells of a mesh (vertices joined by triangles), as a union-find forest: the runner
/// figure is cut into limbs along them.
/// </summary>
public static class MeshShells
{
    /// <summary>A root per vertex; vertices on one shell share a root once passed through <see cref="Find"/>.</summary>
    public static int[] Roots(Mesh mesh)
    {
        var roots = new int[mesh.VertexCount];
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i] = i;
        }

        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            Join(roots, indices[t], indices[t + 1]);
            Join(roots, indices[t], indices[t + 2]);
        }

        return roots;
    }

    public static int Find(int[] roots, int v)
    {
        while (roots[v] != v)
        {
            roots[v] = roots[roots[v]];
            v = roots[v];
        }

        return v;
    }

    private static void Join(int[] roots, int a, int b)
    {
        var ra = Find(roots, a);
        var rb = Find(roots, b);
        if (ra != rb)
        {
            roots[rb] = ra;
        }
    }
}
