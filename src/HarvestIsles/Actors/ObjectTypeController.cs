using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Actors;

/// <summary>Marks a collider the player may work on or fight; a collider without one is never a target.</summary>
public class ObjectTypeController : Component
{
    public ObjectType objType;

    public ObjectType ObjType
    {
        get => objType;
        set => objType = value;
    }
}
