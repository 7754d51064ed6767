namespace HarvestIsles.Platform.Animation;

/// <summary>
/// Names of the parts of a figure that the procedural clips move; the figure models are built with children of
/// these names. Layout the clips assume: the figure faces +Z with +Y up; "Body" pivots at the hips and carries
/// "Head", "ArmL", "ArmR", "LegL" and "LegR"; arms pivot at the shoulders and legs at the hips, and in the rest
/// pose both hang straight down (-Y). Poses are rotations relative to the rest pose, so a model may rest in any
/// local rotation. A figure missing some of these parts still animates the ones it has.
/// </summary>
public static class FigureBones
{
    public const string Body = "Body";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    public const int BodyIndex = 0;
    public const int HeadIndex = 1;
    public const int ArmLIndex = 2;
    public const int ArmRIndex = 3;
    public const int LegLIndex = 4;
    public const int LegRIndex = 5;
    public const int Count = 6;

    public static string NameOf(int index) => index switch
    {
        BodyIndex => Body,
        HeadIndex => Head,
        ArmLIndex => ArmL,
        ArmRIndex => ArmR,
        LegLIndex => LegL,
        LegRIndex => LegR,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "figure bones are 0 to 5"),
    };
}
