namespace Engine;

/// <summary>
/// A BSP tree of convex polygons. Each node splits space by the plane of its first polygon and keeps
/// the polygons lying in that plane. Walks use explicit stacks: a convex input puts every plane on one
/// path, and a deep recursion would run out of stack on a finely tessellated mesh.
/// </summary>
internal sealed class CsgNode
{
    private CsgPlane? _plane;
    private CsgNode? _front;
    private CsgNode? _back;
    private List<CsgPolygon> _polygons = new();

    public CsgNode(List<CsgPolygon> polygons) => Build(polygons);

    /// <summary>Adds polygons to the tree, splitting them where they cross a node's plane.</summary>
    public void Build(List<CsgPolygon> polygons)
    {
        var work = new Stack<(CsgNode Node, List<CsgPolygon> Polygons)>();
        work.Push((this, polygons));
        while (work.Count > 0)
        {
            var (node, list) = work.Pop();
            if (list.Count == 0) continue;
            node._plane ??= list[0].Plane;
            var plane = node._plane.Value;
            var front = new List<CsgPolygon>();
            var back = new List<CsgPolygon>();
            foreach (var p in list) plane.Split(p, node._polygons, node._polygons, front, back);
            if (front.Count > 0) work.Push((node._front ??= new CsgNode(), front));
            if (back.Count > 0) work.Push((node._back ??= new CsgNode(), back));
        }
    }

    private CsgNode() { }

    /// <summary>Turns solid into empty space and back: every polygon and plane faces the other way.</summary>
    public void Invert()
    {
        foreach (var node in Nodes())
        {
            foreach (var p in node._polygons) p.Flip();
            if (node._plane is { } plane) node._plane = plane.Flipped();
            (node._front, node._back) = (node._back, node._front);
        }
    }

    /// <summary>The parts of <paramref name="polygons"/> that lie outside the solid this tree bounds.</summary>
    public List<CsgPolygon> ClipPolygons(List<CsgPolygon> polygons)
    {
        var kept = new List<CsgPolygon>();
        var work = new Stack<(CsgNode Node, List<CsgPolygon> Polygons)>();
        work.Push((this, polygons));
        while (work.Count > 0)
        {
            var (node, list) = work.Pop();
            if (list.Count == 0) continue;
            if (node._plane is not { } plane)
            {
                kept.AddRange(list);
                continue;
            }
            var front = new List<CsgPolygon>();
            // Without a back child the back side is solid: what falls there is dropped.
            var back = node._back != null ? new List<CsgPolygon>() : null;
            foreach (var p in list) plane.Split(p, front, back, front, back);
            if (node._front != null) work.Push((node._front, front));
            else kept.AddRange(front);
            if (node._back != null) work.Push((node._back, back!));
        }
        return kept;
    }

    /// <summary>Removes from this tree every part of its polygons that lies inside <paramref name="other"/>.</summary>
    public void ClipTo(CsgNode other)
    {
        foreach (var node in Nodes()) node._polygons = other.ClipPolygons(node._polygons);
    }

    public List<CsgPolygon> AllPolygons()
    {
        var all = new List<CsgPolygon>();
        foreach (var node in Nodes()) all.AddRange(node._polygons);
        return all;
    }

    private List<CsgNode> Nodes()
    {
        var nodes = new List<CsgNode>();
        var work = new Stack<CsgNode>();
        work.Push(this);
        while (work.Count > 0)
        {
            var n = work.Pop();
            nodes.Add(n);
            if (n._front != null) work.Push(n._front);
            if (n._back != null) work.Push(n._back);
        }
        return nodes;
    }
}
