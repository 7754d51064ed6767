/*
 * Wraps the repeated steps of making scene objects: create, name, place under a parent, and
 * optionally give a mesh or a shadow. Child is the base that Part and Shadow build on, and AddMesh
 * does the mesh work for both Part and Template. Template starts a hierarchy without a parent,
 * while Attach copies a finished template into another one. Positions and rotations are local to
 * the parent.
 */
using System.Numerics;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>Small helpers the prefab code builds its hierarchies with.</summary>
internal static class Build
{
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>
    /// Rotation is in degrees and is set on the child itself, so whatever is later put under it
    /// turns along.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition, Vector3 eulerDegrees)
    {
        SceneObject o = Child(parent, name, localPosition);
        o.Transform.LocalRotation = Quat.Euler(eulerDegrees);
        return o;
    }

    /// <summary>A child that draws <paramref name="mesh"/>.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 localPosition = default, float shadowRadius = 0)
    {
        SceneObject o = Child(parent, name, localPosition);
        AddMesh(o, mesh, shadowRadius);
        return o;
    }

    /// <summary>
    /// With a radius of zero or less, the shadow settings keep the renderer's own defaults instead
    /// of being switched off explicitly.
    /// </summary>
    public static MeshRenderer AddMesh(SceneObject o, Mesh mesh, float shadowRadius = 0)
    {
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        if (shadowRadius > 0)
        {
            r.CastShadow = true;
            r.ShadowRadius = shadowRadius;
        }
        return r;
    }

    /// <summary>An empty point that only casts the round ground shadow (figures, whose meshes sit above the feet).</summary>
    public static SceneObject Shadow(SceneObject parent, float radius)
    {
        SceneObject o = Child(parent, "Shadow");
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.CastShadow = true;
        r.ShadowRadius = radius;
        return o;
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, renamed and placed.</summary>
    public static SceneObject Attach(SceneObject parent, SceneObject template, string name, Vector3 localPosition, bool active = true)
    {
        // The template itself is left as it was. The copy gets the new name because code finds
        // such parts by path, as with "Effect" under the player.
        SceneObject o = SceneObject.Instantiate(template, parent.Transform);
        o.Name = name;
        o.Transform.LocalPosition = localPosition;
        // Passing true does not switch anything on; it leaves the copy in the state Instantiate
        // gave it.
        if (!active) o.SetActive(false);
        return o;
    }

    public static SceneObject Template(string name, Mesh? mesh = null, float shadowRadius = 0)
    {
        SceneObject t = SceneObject.CreateTemplate(name);
        if (mesh != null) AddMesh(t, mesh, shadowRadius);
        return t;
    }
}
