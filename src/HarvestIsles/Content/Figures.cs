using System.Numerics;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Platform.Animation;

using HarvestIsles.Platform.Scene;
using static HarvestIsles.Content.Meshes.FigureMeshes;

namespace HarvestIsles.Content;

/// <summary>Child paths inside the figure templates, relative to the figure's root.</summary>
public static class FigurePaths
{
    public const string Model = "Model";
    public const string Body = "Model/" + FigureBones.Body;
    public const string HandR = Body + "/" + FigureBones.ArmR + "/HandR";
    public const string HandL = Body + "/" + FigureBones.ArmL + "/HandL";
    public const string Ax = HandR + "/Ax";
    public const string Pick = HandR + "/Pick";
    public const string Shovel = HandR + "/Shovel";
    public const string Sickle = HandR + "/Sickle";
    public const string Sword = HandR + "/Sword";
    public const string Bow = HandL + "/Bow";
    /// <summary>Where flying goods land, on the back.</summary>
    public const string Bag = Body + "/Bag";
    /// <summary>Parent of the bag models "Bag_0" … (one shown at a time).</summary>
    public const string BagModels = Bag;
    /// <summary>Left shoes "Shoe_0" …; each carries an <see cref="ActiveTwin"/> for its right shoe.</summary>
    public const string LegL = Body + "/" + FigureBones.LegL;
    public const string LegR = Body + "/" + FigureBones.LegR;
    public const string Effect = "Effect";
    public const string RecoverEffect = "RecoverEffect";
    public const string PetPosition = "PetPosition";
    public const string BarPoint = "BarPoint";
}

/// <summary>
/// The figure templates: the player, the two kinds of enemy and the pets. Each has a "Model" child (where
/// the animator goes) holding "Body" with "Head", "ArmL", "ArmR", "LegL" and "LegR" as the clips expect,
/// a round ground shadow, and the points the game looks up by path (<see cref="FigurePaths"/>).
/// </summary>
public static class Figures
{
    /// <summary>Bag and shoe models by upgrade stage.</summary>
    public const int StageCount = 5;

    /// <summary>Local rotation of a tool holder in the right hand: the tool points forward and a little down.</summary>
    public static readonly Vector3 ToolHolderEuler = new(50f, 0f, 0f);

    /// <summary>
    /// The player figure. The tool holders are empty: the game puts the tool models (<see cref="Models.Tool"/>)
    /// under them. Bag stage 0 and shoe stage 0 are shown, the other stages are hidden.
    /// </summary>
    public static SceneObject Player()
    {
        SceneObject root = SceneObject.CreateTemplate("Player");
        root.Tag = "Player";
        SceneObject body = Figure(root, FigureLook.Player, out SceneObject armL, out SceneObject armR, out SceneObject legL, out SceneObject legR);
        SceneObject handR = Build.Child(armR, "HandR", new Vector3(0, -ArmLength, 0.02f));
        SceneObject handL = Build.Child(armL, "HandL", new Vector3(0, -ArmLength, 0.02f));
        foreach (string holder in new[] { "Ax", "Pick", "Shovel", "Sickle", "Sword" })
            Build.Child(handR, holder, Vector3.Zero, ToolHolderEuler);
        // The bow lies along the forearm's forward axis, so it stands upright when the arm is raised to aim.
        Build.Child(handL, "Bow", Vector3.Zero, new Vector3(90f, 0f, 0f));

        SceneObject bag = Build.Child(body, "Bag", new Vector3(0, 0.32f, -0.16f));
        for (int i = 0; i < StageCount; i++)
        {
            SceneObject b = Build.Part(bag, "Bag_" + i, FigureMeshes.Bag(i));
            if (i > 0) b.SetActive(false);
        }
        for (int i = 0; i < StageCount; i++)
        {
            SceneObject left = Build.Part(legL, "Shoe_" + i, FigureMeshes.Shoe(i));
            SceneObject right = Build.Part(legR, "Shoe_" + i, FigureMeshes.Shoe(i));
            left.AddComponent<ActiveTwin>().twin = right;
            if (i > 0)
            {
                left.SetActive(false);
                right.SetActive(false);
            }
        }
        Build.Attach(root, EffectPresets.CoinStream(), FigurePaths.Effect, new Vector3(0, 1.3f, 0));
        Build.Attach(root, EffectPresets.Recover(), FigurePaths.RecoverEffect, new Vector3(0, 0.2f, 0));
        Build.Child(root, FigurePaths.PetPosition, new Vector3(-0.9f, 0, -1.1f));
        Build.Child(root, FigurePaths.BarPoint, new Vector3(0, 2.2f, 0));
        return root;
    }

    /// <summary>A pirate swordsman: sword in the right hand, an empty bow holder in the left.</summary>
    public static SceneObject Swordsman() => Enemy("Swordsman", FigureLook.Swordsman, archer: false);

    /// <summary>A pirate archer: bow in the left hand; the sword holder is empty but present.</summary>
    public static SceneObject Archer() => Enemy("Archer", FigureLook.Archer, archer: true);

    /// <summary>A sailor for a trading ship's deck: no weapons, on no game layer, so nothing targets it.</summary>
    public static SceneObject Sailor()
    {
        SceneObject root = SceneObject.CreateTemplate("Sailor");
        Figure(root, FigureLook.Sailor, out _, out _, out _, out _);
        return root;
    }

    private static SceneObject Enemy(string name, FigureLook look, bool archer)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.Tag = "Enemy";
        root.Layer = 7;
        Figure(root, look, out SceneObject armL, out SceneObject armR, out _, out _);
        SceneObject handR = Build.Child(armR, "HandR", new Vector3(0, -ArmLength, 0.02f));
        SceneObject handL = Build.Child(armL, "HandL", new Vector3(0, -ArmLength, 0.02f));
        SceneObject sword = Build.Child(handR, "Sword", Vector3.Zero, ToolHolderEuler);
        Build.AddMesh(sword, ToolMeshes.Get(ToolKind.Sword, archer ? 0 : 1));
        SceneObject bow = Build.Child(handL, "Bow", Vector3.Zero, new Vector3(90f, 0f, 0f));
        Build.AddMesh(bow, ToolMeshes.Get(ToolKind.Bow, 1));
        sword.SetActive(!archer);
        bow.SetActive(archer);
        Build.Child(root, FigurePaths.BarPoint, new Vector3(0, 2.1f, 0));
        return root;
    }

    private static SceneObject Figure(SceneObject root, FigureLook look,
        out SceneObject armL, out SceneObject armR, out SceneObject legL, out SceneObject legR)
    {
        SceneObject model = Build.Child(root, FigurePaths.Model);
        Build.Shadow(model, 0.6f);
        SceneObject body = Build.Part(model, FigureBones.Body, Torso(look), new Vector3(0, HipHeight, 0));
        Build.Part(body, FigureBones.Head, Head(look), new Vector3(0, TorsoHeight, 0));
        armL = Build.Part(body, FigureBones.ArmL, Arm(look), new Vector3(-ShoulderX, TorsoHeight - 0.08f, 0));
        armR = Build.Part(body, FigureBones.ArmR, Arm(look), new Vector3(ShoulderX, TorsoHeight - 0.08f, 0));
        legL = Build.Part(body, FigureBones.LegL, Leg(look), new Vector3(-HipX, 0, 0));
        legR = Build.Part(body, FigureBones.LegR, Leg(look), new Vector3(HipX, 0, 0));
        if (look != FigureLook.Player)
        {
            Build.Part(legL, "Boot", FigureMeshes.Shoe(0));
            Build.Part(legR, "Boot", FigureMeshes.Shoe(0));
        }
        return body;
    }

    /// <summary>The pet in one of its colours: a round critter whose front legs are its "ArmL"/"ArmR".</summary>
    public static SceneObject Pet(PetColor color)
    {
        SceneObject root = SceneObject.CreateTemplate("Pet" + color);
        SceneObject model = Build.Child(root, FigurePaths.Model);
        Build.Shadow(model, 0.5f);
        PetMeshes.Parts parts = PetMeshes.Get(color);
        SceneObject body = Build.Part(model, FigureBones.Body, parts.Body, new Vector3(0, 0.32f, -0.12f));
        Build.Part(body, FigureBones.Head, parts.Head, new Vector3(0, 0.18f, 0.3f));
        Build.Part(body, FigureBones.ArmL, parts.Leg, new Vector3(-0.14f, 0.0f, 0.22f));
        Build.Part(body, FigureBones.ArmR, parts.Leg, new Vector3(0.14f, 0.0f, 0.22f));
        Build.Part(body, FigureBones.LegL, parts.Leg, new Vector3(-0.14f, 0.0f, -0.12f));
        Build.Part(body, FigureBones.LegR, parts.Leg, new Vector3(0.14f, 0.0f, -0.12f));
        Build.Part(body, "Tail", parts.Tail, new Vector3(0, 0.1f, -0.26f));
        return root;
    }
}

