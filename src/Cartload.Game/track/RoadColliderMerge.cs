using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Rendering;

namespace CartGame;

/// <summary>
/// Folds the plain solid boxes of a freshly laid road into one static triangle mesh per physics
/// layer, tag and surface. Separate box tiles give the wheels a jolt at every seam and cost the
/// broad phase a body each; one mesh rolls smoothly. Only boxes nothing else listens to are
/// folded: triggers, moving bodies and anything near a behaviour of its own (pickups, anti-stuck
/// blocks, size randomisers) stay as they were placed.
/// </summary>
public static class RoadColliderMerge
{
    /// <summary>Name of the objects that hold the merged meshes, children of the road object.</summary>
    public const string MERGED_NAME = "MergedRoadCollider";

    /// <summary>Switch for tools that compare the two ways; on by default.</summary>
    public static bool Enabled { get; set; } = true;

    // Corners of a unit box, and its faces as outward counter-clockwise triangles.
    private static readonly Vector3[] Corners =
    [
        new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1),
    ];

    private static readonly int[] Faces =
    [
        0, 2, 1, 0, 3, 2, // -z
        4, 5, 6, 4, 6, 7, // +z
        0, 1, 5, 0, 5, 4, // -y
        3, 7, 6, 3, 6, 2, // +y
        0, 4, 7, 0, 7, 3, // -x
        1, 2, 6, 1, 6, 5, // +x
    ];

    /// <summary>Merges the foldable boxes of <paramref name="entries"/>; the merged objects are added to <paramref name="merged"/>.</summary>
    public static void Merge(Transform road, IReadOnlyList<GameObject?> entries, List<GameObject> merged)
    {
        ArgumentNullException.ThrowIfNull(road);
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(merged);
        if (!Enabled)
        {
            return;
        }

        var groups = new Dictionary<(int Layer, string Tag, float Friction, float Bounciness), Group>();
        for (var e = 0; e < entries.Count; e++)
        {
            var entry = entries[e];
            if (!entry)
            {
                continue;
            }

            foreach (var box in entry!.GetComponentsInChildren<BoxCollider>())
            {
                if (!Foldable(box, entry.Transform))
                {
                    continue;
                }

                var key = (box.GameObject.Layer, box.GameObject.Tag, box.Friction, box.Bounciness);
                if (!groups.TryGetValue(key, out var group))
                {
                    group = new Group();
                    groups.Add(key, group);
                }

                group.Add(box, road);
                box.Enabled = false;
            }
        }

        foreach (var ((layer, tag, friction, bounciness), group) in groups)
        {
            var holder = new GameObject(MERGED_NAME, road) { Tag = tag };
            holder.Layer = layer;
            holder.AddComponent<MeshCollider>(c =>
            {
                c.Vertices = [.. group.Vertices];
                c.Indices = [.. group.Indices];
                c.Convex = false;
                c.Friction = friction;
                c.Bounciness = bounciness;
            });
            merged.Add(holder);
        }
    }

    /// <summary>A solid, enabled, static box on an object (and parents up to the tile) with no behaviour of its own.</summary>
    private static bool Foldable(BoxCollider box, Transform tileRoot)
    {
        if (box.IsTrigger || !box.Enabled || !box.GameObject.ActiveInHierarchy || box.GetComponentInParent<Rigidbody>() is not null)
        {
            return false;
        }

        for (var t = box.Transform; t is not null; t = t.Parent)
        {
            foreach (var b in t.GameObject.GetComponents<Behaviour>())
            {
                if (b is not Collider and not MeshRenderer and not ToggleMeshRenderer)
                {
                    return false;
                }
            }

            if (t == tileRoot)
            {
                break;
            }
        }

        return true;
    }

    private sealed class Group
    {
        public List<Vector3> Vertices { get; } = [];

        public List<int> Indices { get; } = [];

        public void Add(BoxCollider box, Transform road)
        {
            var first = Vertices.Count;
            var half = box.Size / 2f;
            var toWorld = box.Transform.LocalToWorld;
            var toRoad = road.WorldToLocal;
            foreach (var corner in Corners)
            {
                var world = Vector3.Transform(box.Center + (corner * half), toWorld);
                Vertices.Add(Vector3.Transform(world, toRoad));
            }

            // A mirrored box (odd count of negative scales) turns its faces inside out; flip them back.
            var scale = box.Transform.LossyScale;
            var mirrored = scale.X * scale.Y * scale.Z < 0f;
            for (var i = 0; i < Faces.Length; i += 3)
            {
                Indices.Add(first + Faces[i]);
                Indices.Add(first + (mirrored ? Faces[i + 2] : Faces[i + 1]));
                Indices.Add(first + (mirrored ? Faces[i + 1] : Faces[i + 2]));
            }
        }
    }
}
