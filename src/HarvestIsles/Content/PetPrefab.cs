using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Buildings;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Content;

/// <summary>The pet house on its site (a trigger at its door, a sign over it, the panel's two lists) and the companion that follows the player.</summary>
public static class PetPrefab
{
    /// <summary>At the door (the site's front is its local +z).</summary>
    public static readonly Vector3 CheckCentre = new(0f, 1f, 2.3f);

    public static readonly Vector3 CheckSize = new(3f, 2f, 1.5f);

    public const float SignHeight = 4f;

    /// <summary>The companion runs a little faster than the player walks, so it keeps up.</summary>
    public const float RunSpeed = 7f;

    public static BuildingController Build(SiteBuild build)
    {
        SceneObject root = build.Root;
        MainSceneBuilder scene = build.Scene;
        SitePrefab.AddModel(root, Scenery.PetHouse(), SiteKinds.Footprint(SiteKind.PetHouse) * 0.8f);
        BoxCollider check = root.AddComponent<BoxCollider>();
        check.IsTrigger = true;
        check.Center = CheckCentre;
        check.Size = CheckSize;

        Pet house = root.AddComponent<Pet>();
        house.checkCollider = check;
        house.checkCanvas = SitePrefab.Sign(root, scene.Sprites.Pet(PetColor.Ginger), SignHeight);
        PetData table = scene.Data.pets;
        house.petData = table;
        house.rowPitch = HudPrefab.PetRowSize.Y + 20f;
        int epic = table.petInfos.Count(static p => p.quality == PetQuality.Epic);
        (SceneObject epicList, SceneObject commonList) = HudPrefab.PetLists(scene.Hud, epic, table.petInfos.Count - epic, house.rowPitch);
        house.epicContent = epicList;
        house.commonContent = commonList;
        house.itemTemplate = HudPrefab.PetRow(scene.Sprites, scene.Hud.Sprites);
        house.petModel = Companion(scene);
        house.unlockAnim = HudBanners.NewPet(scene.Hud.Canvas, scene.Hud.Sprites);
        scene.GameManager.petManager = house;
        return house;
    }

    /// <summary>The companion of the scene, made on first use: hidden until a pet is chosen, beside the player.</summary>
    public static PetController Companion(MainSceneBuilder scene)
    {
        if (scene.GameManager.pet is { } made) return made;
        SceneObject pet = SceneObject.Instantiate(Figures.Pet(PetColor.Ginger));
        pet.Name = "Pet";
        Transform model = pet.Transform.Find(FigurePaths.Model)!;
        model.SceneObject.AddComponent<Platform.Animation.Animator>().Controller = PetAnimation.Controller;
        model.SceneObject.SetActive(false);
        new SceneObject("UnlockEffect", pet.Transform).SetActive(false);
        NavAgent agent = pet.AddComponent<NavAgent>();
        agent.Radius = 0.3f;
        agent.Speed = RunSpeed;
        agent.StoppingDistance = 0.2f;
        agent.Avoidance = false;
        PetController controller = pet.AddComponent<PetController>();
        controller.epicPetColors = scene.Data.pets.epicColors;
        controller.commonPetColors = scene.Data.pets.commonColors;
        scene.GameManager.pet = controller;
        return controller;
    }
}
