using HarvestIsles.World;

namespace HarvestIsles.Actors;

/// <summary>Combat values of one kind of figure. The designer's copy is shared; every figure works on its own copy.</summary>
public sealed class CharacterData
{
    public int maxHealth;

    /// <summary>Health now; hits lower it, never below 0.</summary>
    public int currentHealth;

    /// <summary>Radius of the close-range search and the melee reach.</summary>
    public float attackRange;

    /// <summary>Radius of the ranged search (player) and the archer's shooting distance (enemy).</summary>
    public float rangedRange;

    /// <summary>Seconds between two attack decisions.</summary>
    public float coolDown;

    /// <summary>Health one hit of this figure takes.</summary>
    public int damage;

    public CharacterData Copy() => (CharacterData)MemberwiseClone();

    /// <summary>A figure starts at full health unless the designer says otherwise.</summary>
    public static CharacterData Read(DataReader r)
    {
        var data = new CharacterData
        {
            maxHealth = r["maxHealth"].Int(1, 1_000_000),
            attackRange = r["attackRange"].Float(0.1f, 100f),
            rangedRange = r["rangedRange"].Float(0f, 200f),
            coolDown = r["coolDown"].Float(0.05f, 60f),
            damage = r["damage"].Int(0, 1_000_000),
        };
        data.currentHealth = r.IntOr("currentHealth", data.maxHealth, 0, data.maxHealth);
        return data;
    }
}
