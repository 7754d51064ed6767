using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>The designer's figures: the player (its object name, combat values and starting equipment) and each enemy kind.</summary>
public sealed class CharacterTable
{
    /// <summary>Name of the player's scene object; its stored equipment record is "EquipFor" + this name.</summary>
    public string playerName = "Player";

    public CharacterData player = new();
    public EquipData playerEquip = new();

    /// <summary>The player's walking speed (units a second) without shoe upgrades.</summary>
    public float playerSpeed = DefaultPlayerSpeed;

    public const float DefaultPlayerSpeed = 5f;

    /// <summary>Fastest the player may ever walk, shoes included: faster, a frame's step skips past trunks and pickups.</summary>
    public const float MaxWalkSpeed = 20f;

    /// <summary>Enemy kinds by name ("Swordsman", "Archer", ...).</summary>
    public Dictionary<string, CharacterData> enemies = new();

    public static CharacterTable Read(DataReader r)
    {
        DataReader player = r["player"];
        var table = new CharacterTable
        {
            playerName = player["objectName"].String(),
            player = CharacterData.Read(player["stats"]),
            playerEquip = EquipData.Read(player["equip"]),
            playerSpeed = player.FloatOr("moveSpeed", DefaultPlayerSpeed, 0.5f, MaxWalkSpeed),
        };
        foreach ((string name, DataReader value) in r["enemies"].Members()) table.enemies[name] = CharacterData.Read(value);
        if (table.enemies.Count == 0) throw r["enemies"].Error("at least one enemy kind is needed");
        return table;
    }

    /// <summary>The values of enemy kind <paramref name="kind"/>; a kind the table lacks is a designer error.</summary>
    public CharacterData Enemy(string kind) =>
        enemies.TryGetValue(kind, out CharacterData? data) ? data : throw new KeyNotFoundException($"no enemy kind \"{kind}\" in data/tables/characters.json");
}
