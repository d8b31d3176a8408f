namespace OrvGame.Feast;

/// <summary>The stage of one door.</summary>
public enum MomentType
{
    NotLight = 0,
    NotMask = 1,
    NotTask = 2,
}

/// <summary>The body part a cover hides; chooses the cover's price.</summary>
public enum PartType
{
    rightLeg = 0,
    leftLeg = 1,
    rightChest = 2,
    leftChest = 3,
    headPart = 4,
}

/// <summary>The way a cover slides off.</summary>
public enum MoveDir
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
