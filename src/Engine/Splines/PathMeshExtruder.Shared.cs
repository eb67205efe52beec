using System.Numerics;

namespace Engine;

/// <summary>
/// Extruders side by side with the same channels along the same path moved sideways (the lanes of one
/// scene share a layout) build the same mesh in their own space: the second one copies the first one's
/// arrays instead of bending every vertex again.
/// </summary>
public sealed partial class PathMeshExtruder
{
    // Positions closer than this count as the same shift: far below what a vertex of a mesh can show.
    private const float ShiftTolerance = 1e-4f;

    /// <summary>The extruder that last built a mesh of its own, in this engine context.</summary>
    private sealed class LastBuild
    {
        public PathMeshExtruder? Extruder;
    }

    private static PathMeshExtruder? LastBuilt
    {
        get => EngineContext.Current.State<LastBuild>().Extruder;
        set => EngineContext.Current.State<LastBuild>().Extruder = value;
    }

    private bool TryCopyShifted(SplinePath path)
    {
        var source = LastBuilt;
        if (source == null || source == this || source.IsDestroyed || source._dirty || source.Path is not { } sourcePath
            || sourcePath.Version != source._builtPathVersion || source.Transform.Version != source._builtTransformVersion
            || !source.SourcesUnchanged() || !SameChannels(source) || !ShiftedCopy(path, sourcePath, source.Transform)) return false;
        var from = source._mesh;
        var verts = Resized(_mesh.Vertices, from.Vertices.Length);
        var normals = Resized(_mesh.Normals, from.Normals.Length);
        var uvs = Resized(_mesh.UVs ?? [], from.UVs?.Length ?? 0);
        from.Vertices.CopyTo(verts, 0);
        from.Normals.CopyTo(normals, 0);
        from.UVs?.CopyTo(uvs, 0);
        int slots = source._builtIndices.Length;
        if (_builtIndices.Length != slots)
        {
            foreach (var old in _builtIndices) SpareArrays<int>.Return(old);
            _builtIndices = new int[slots][];
        }
        for (int s = 0; s < slots; s++)
        {
            var src = source._builtIndices[s];
            _builtIndices[s] = Resized(_builtIndices[s] ?? [], src.Length);
            src.CopyTo(_builtIndices[s], 0);
        }
        Publish(verts, normals, uvs, _builtIndices);
        return true;
    }

    private bool SameChannels(PathMeshExtruder other)
    {
        if (other._channels.Count != _channels.Count) return false;
        for (int i = 0; i < _channels.Count; i++)
        {
            PathChannel a = _channels[i], b = other._channels[i];
            if (a.Kind != b.Kind || a.ClipFrom != b.ClipFrom || a.ClipTo != b.ClipTo || a.Count != b.Count
                || a.OverrideMaterial != b.OverrideMaterial || a.MaterialSlot != b.MaterialSlot || a.MeshCount != b.MeshCount) return false;
            for (int k = 0; k < a.MeshCount; k++)
            {
                PathMeshDefinition da = a.MeshAt(k), db = b.MeshAt(k);
                if (da.Mesh != db.Mesh || da.Scale != db.Scale) return false;
            }
        }
        return true;
    }

    /// <summary>Whether this path and object are the other ones moved by one shift, with the same turn and scale.</summary>
    private bool ShiftedCopy(SplinePath path, SplinePath other, Transform otherTransform)
    {
        if (path.PointCount != other.PointCount || path.PointCount == 0 || path.Type != other.Type
            || path.SampleRate != other.SampleRate || path.SampleMode != other.SampleMode) return false;
        var t = Transform;
        if (t.Rotation != otherTransform.Rotation || t.LossyScale != otherTransform.LossyScale) return false;
        var shift = t.Position - otherTransform.Position;
        for (int i = 0; i < path.PointCount; i++)
        {
            PathPoint a = path.GetPoint(i), b = other.GetPoint(i);
            if (!Near(a.Position - b.Position, shift) || a.Kind != b.Kind || a.Size != b.Size || a.Color != b.Color
                || !Near(a.Normal, b.Normal) || !Near(a.Tangent, b.Tangent) || !Near(a.Tangent2, b.Tangent2)) return false;
        }
        return true;
    }

    private static bool Near(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= ShiftTolerance && MathF.Abs(a.Y - b.Y) <= ShiftTolerance && MathF.Abs(a.Z - b.Z) <= ShiftTolerance;
}
