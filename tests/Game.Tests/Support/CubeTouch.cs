using Glowlane.Engine;

/// <summary>Scripted touches for playing a level headless.</summary>
static class CubeTouch
{
    /// <summary>Where to hold the pointer so the touch zone centres on the nearest cube of the first visible line, or null.</summary>
    public static Vector2? UnderNextCube(GameController gc, CubeRenderer cubes, Camera cam)
    {
        int i = cubes.visiblePackStartIndex;
        if (i >= cubes.currPackCount) return null;
        ref CubePack pack = ref cubes.packs[i];
        if (pack.currentCount <= pack.currentStart) return null;
        int slot = pack.currentCount - 1;
        if (pack.hPos[slot] > gc.currentHPosition + GameController.config.touchCubeBuffer) return null;
        Vector3 s = cam.WorldToScreenPoint(pack.position[slot]);
        // The zone sits touchPermission below the finger.
        return new Vector2(s.x, s.y + GameController.config.touchPermission * Screen.height);
    }
}
