/*
 * Builds and caches the low-poly meshes of a pet, one set of body, head, leg and tail per coat
 * colour. Get looks the colour up and, on the first request, has Make shape the four meshes from
 * spheres, boxes, cones and cylinders tinted from Coat. One lock guards the cache for lookups and
 * building alike, so a colour is built once and later callers share that set.
 */
using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Content;

/// <summary>Pet coats; the pet table picks one per pet.</summary>
public enum PetColor { Ginger = 0, Snow = 1, Slate = 2, Cocoa = 3, Pink = 4, Sky = 5, Midnight = 6, Gold = 7 }

public static class PetMeshes
{
    public sealed record Parts(Mesh Body, Mesh Head, Mesh Leg, Mesh Tail);

    private static readonly Dictionary<PetColor, Parts> Cache = new();

    /// <summary>
    /// Ginger has no arm of its own: it takes the default, as does any value outside the enum.
    /// </summary>
    public static Color32 Coat(PetColor c) => c switch
    {
        PetColor.Snow => Color32.Hex("#F6F4EE"),
        PetColor.Slate => Color32.Hex("#8C97A8"),
        PetColor.Cocoa => Color32.Hex("#9A6A44"),
        PetColor.Pink => Color32.Hex("#FFA7C4"),
        PetColor.Sky => Color32.Hex("#8CCBFF"),
        PetColor.Midnight => Color32.Hex("#3C3F52"),
        PetColor.Gold => Color32.Hex("#FFC93C"),
        _ => Color32.Hex("#F59A3C"),
    };

    /// <summary>
    /// Tells whether Get would return at once, without starting a build; it waits if another thread
    /// is building.
    /// </summary>
    public static bool IsMade(PetColor color)
    {
        lock (Cache) return Cache.ContainsKey(color);
    }

    public static Parts Get(PetColor color)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(color, out Parts? p))
            {
                // Built inside the lock, so two threads cannot make the same colour twice. If Make
                // throws, nothing is stored and the next call tries again.
                p = Make(color);
                Cache[color] = p;
            }
            return p;
        }
    }

    private static Parts Make(PetColor color)
    {
        Color32 coat = Coat(color);
        Color32 belly = Color32.Lerp(coat, Palette.White, 0.55f);
        Color32 eye = color == PetColor.Midnight ? Color32.Hex("#FFE066") : Palette.Eye;
        var b = new MeshBuilder { Jitter = 0.03f };
        b.Sphere(new Vector3(0, 0.05f, 0.05f), new Vector3(0.25f, 0.22f, 0.33f), 1, coat);
        b.Sphere(new Vector3(0, -0.02f, 0.12f), new Vector3(0.17f, 0.14f, 0.2f), 1, belly);
        if (color == PetColor.Gold)
            b.Cylinder(new Vector3(0, 0.12f, 0.3f), 0.15f, 0.15f, 0.05f, 8, Palette.Ruby);
        Mesh body = b.Build($"Pet{color}Body");
        // The one builder serves all four parts, so it is emptied after each Build or the head
        // would also contain the body.
        b.Clear();
        var c = new Vector3(0, 0.12f, 0.05f);
        b.Sphere(c, new Vector3(0.26f, 0.23f, 0.23f), 1, coat);
        b.Sphere(c + new Vector3(0, -0.07f, 0.17f), new Vector3(0.12f, 0.08f, 0.08f), 1, belly);
        b.Box(c + new Vector3(0, -0.03f, 0.25f), new Vector3(0.05f, 0.035f, 0.03f), Palette.Cheek.Scale(0.9f));
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(c + new Vector3(side * 0.1f, 0.03f, 0.2f), new Vector3(0.055f, 0.08f, 0.04f), eye);
            b.Box(c + new Vector3(side * 0.1f + 0.01f, 0.05f, 0.222f), new Vector3(0.018f, 0.022f, 0.01f), Palette.White);
            // Rotation comes before translation, so each ear tilts outward about its own base:
            // side = 1 leans towards +X, side = -1 towards -X.
            b.Push(Matrix4x4.CreateRotationZ(side * -0.3f) * Matrix4x4.CreateTranslation(c + new Vector3(side * 0.14f, 0.15f, -0.02f)));
            b.Cone(Vector3.Zero, 0.09f, 0.17f, 4, coat);
            b.Pop();
        }
        Mesh head = b.Build($"Pet{color}Head");
        b.Clear();
        // Starts at -0.22 and is 0.22 tall, so the leg hangs from its origin and can swing there.
        b.Cylinder(new Vector3(0, -0.22f, 0), 0.06f, 0.07f, 0.22f, 5, coat);
        b.Sphere(new Vector3(0, -0.22f, 0.02f), new Vector3(0.07f, 0.05f, 0.08f), 0, belly);
        Mesh leg = b.Build($"Pet{color}Leg");
        b.Clear();
        // Tips the tail back, away from the face at +Z: its end at height 0.3 lands near y = 0.23,
        // z = -0.19.
        b.Push(Matrix4x4.CreateRotationX(-0.7f));
        b.Cylinder(Vector3.Zero, 0.05f, 0.035f, 0.3f, 5, coat);
        b.Sphere(new Vector3(0, 0.3f, 0), 0.06f, 0, belly);
        b.Pop();
        Mesh tail = b.Build($"Pet{color}Tail");
        return new Parts(body, head, leg, tail);
    }
}
