namespace DuskRunner.Game.Run;

/// <summary>
/// The run scene's tuning in one place: gravity, jump, the starting speed, the size of the ground segments and
/// the layout of the first segment. The generator's reach formulas assume gravity −400 and jump speed 50: a
/// fully held jump rises 13.1 units and the generated gaps stay between about 5 and 7 units.
/// </summary>
public static class RunTuning
{
    public const float Gravity = -400f;
    public const float JumpSpeed = 50f;
    /// <summary>Forward speed the run starts at; it climbs towards the level speed from there.</summary>
    public const float StartSpeed = 12f;

    /// <summary>Metres at which the run reaches levels 1, 2 and 3 (the sky turns at each).</summary>
    public const int Tier1Metres = 225;
    public const int Tier2Metres = 550;
    public const int Tier3Metres = 1100;
    /// <summary>At the last level, every this many metres of the run allows one more monster of each kind on a segment.</summary>
    public const int MonsterRampMetres = Tier2Metres;

    /// <summary>Every segment is a copy of the first, so they all share its size.</summary>
    public const int SegmentWidth = 60;
    public const int SegmentHeight = 10;
    /// <summary>The ground picture is deeper than the box, down past the bottom of the view.</summary>
    public const int SegmentPictureHeight = 24;
    /// <summary>Centre of the first segment: it runs from under the runner to just past the right edge of the view.</summary>
    public const float FirstSegmentX = 34.5f;
    public const float FirstSegmentY = -3f;

    /// <summary>The runner's x: it never moves sideways (respawns put it back here too).</summary>
    public const float RunnerX = Player.RespawnX;

    /// <summary>Depths of the three background layers, far to near.</summary>
    public static readonly float[] LayerDepths = [8f, 4f, 2f];
    public const float SunDepth = 30f;
    public const float CloudDepth = 12f;

    /// <summary>Monster boxes reach a little above the runner's contact line (3 above its feet).</summary>
    public const float GroundMonsterBoxHeight = 3.6f;
    public const float FlyingMonsterBoxHeight = 3f;
    /// <summary>Pickups float 2 or more above the ground; a box this tall lets a running runner take the lowest ones.</summary>
    public static readonly System.Numerics.Vector2 PickupBox = new(2.2f, 2.6f);
}
