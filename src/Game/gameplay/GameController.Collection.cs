/// <summary>Touch collection: which cubes the touch takes, which pass the rider, and the break effects.</summary>
public partial class GameController
{
    /// <summary>A touch above this screen fraction ends the level.</summary>
    public const float FinishTouchFraction = 0.7f;
    /// <summary>Touches up to this screen fraction collect; the touch mask fades in below it.</summary>
    public const float CollectTouchFraction = 0.45f;
    public const float TouchMaskFadeStart = 0.4f;

    /// <summary>The primary pointer: the mouse button (pressed, released or held) first, else the first touch.</summary>
    public static TouchSample GetTouch()
    {
        Vector2 mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) return new TouchSample(mouse, true, TouchPhase.Began);
        if (Input.GetMouseButtonUp(0)) return new TouchSample(mouse, true, TouchPhase.Ended);
        if (Input.GetMouseButton(0)) return new TouchSample(mouse, true, TouchPhase.Moved);
        if (Input.touchCount > 0)
        {
            Touch t = Input.GetTouch(0);
            return new TouchSample(t.position, true, t.phase);
        }
        return new TouchSample(Vector2.zero, false, TouchPhase.Canceled);
    }

    /// <summary>
    /// Whether the cube at <paramref name="cubePosition"/> lies in the touch zone of <paramref name="touch"/> (pixels of
    /// the step's viewport): an ellipse in screen fractions around the touch moved down by <c>touchPermission</c>,
    /// wider lower down. Seen from the camera of the last simulation step.
    /// </summary>
    public bool IsTouched(Vector3 cubePosition, Vector2 touch, float permissionFactor)
    {
        if (!cam) return false;
        float w = stepViewport.x, hgt = stepViewport.y;
        float p = config.touchPermission;
        Vector2 t = new(touch.x / w - 0.5f, touch.y / hgt - 0.5f - p);
        Vector3 s = StepScreenPoint(cubePosition);
        // A point behind the camera projects mirrored onto the screen; it cannot be under the finger.
        if (s.z <= 0f) return false;
        Vector2 c = new(s.x / w - 0.5f, s.y / hgt - 0.5f);
        return (c - t).magnitude < (1f - t.y) * p * permissionFactor;
    }

    /// <summary>A world point in pixels of the step's viewport (bottom-left origin) as the last step's camera sees it; z is the depth.</summary>
    public Vector3 StepScreenPoint(Vector3 position)
    {
        Vector3 v = stepWorldToCamera.MultiplyPoint3x4(position);
        Vector4 clip = stepProjection.Multiply(new Vector4(v.x, v.y, v.z, 1f));
        float w = clip.w == 0f ? 1e-6f : clip.w;
        return new Vector3((clip.x / w * 0.5f + 0.5f) * stepViewport.x, (clip.y / w * 0.5f + 0.5f) * stepViewport.y, v.z);
    }

    /// <summary>One step of collection over the first visible line, nearest cube first, by the step's input; may finish the level.</summary>
    public void UpdateTouchCubeCollect(in StepInput input)
    {
        Config cfg = config;
        float h = currentHPosition;
        var touch = new TouchSample(input.position, input.touching, input.phase);
        float f = touch.position.y / input.height;
        if (touch.touching && f > FinishTouchFraction)
        {
            FinishLevel();
            return;
        }
        inGameUI?.SetTouchMask(Mathf.InverseLerp(TouchMaskFadeStart, CollectTouchFraction, f));
        bool ultimate = ultimateModActive;
        bool active = touch.touching && f <= CollectTouchFraction;

        CubeRenderer cubes = cubeRenderer!;
        int packIndex = cubes.visiblePackStartIndex;
        if (packIndex < 0 || packIndex >= cubes.currPackCount) return;
        ref CubePack pack = ref cubes.packs[packIndex];
        // Slots below currentStart are not planned yet: they hold no cube.
        for (int index = pack.currentCount - 1; index >= pack.currentStart; index--)
        {
            float p = pack.hPos[index];
            if (active && p < h + cfg.touchCubeBuffer
                && ((ultimate && p < h + cfg.touchUltimateBorder) || IsTouched(pack.position[index], touch.position, 1f)))
            {
                ConsumeCube(pack.transform[index], pack.color[index], 1f - (float)index / pack.total);
                AddCubeScore();
                pack.hit += 1;
                result.cubesCollected += 1;
                pack.RemoveCube(index);
            }
            else if (p < h + cfg.cubeMissedFromCurrentPos)
            {
                bool absorbed = TryCubeMiss();
                if (absorbed)
                {
                    // An absorbed miss breaks the cube like a taken one and keeps the line complete.
                    ConsumeCube(pack.transform[index], pack.color[index], 1f - (float)index / pack.total);
                    pack.hit += 1;
                }
                else pack.miss += 1;
                inGameUI?.CubeMissed(MissMarkPlace(pack.position[index]), !absorbed);
                result.cubeMissed += 1;
                pack.RemoveCube(index);
            }

            if (pack.hit == pack.total) LineComplete(ref pack, h);
            if (pack.currentCount == 0)
            {
                LineFinished();
                cubes.RemoveCubeFirstCubePack();
                cubes.UpdateVisibility(h, levelConfig!.visibilityDistance);
            }
            if (cubes.currPackCount == 0)
            {
                FinishLevel();
                return;
            }
        }
    }

    /// <summary>
    /// Where on the screen to mark the miss of the cube at <paramref name="cube"/>: it passes the rider under the camera,
    /// so the point a little ahead of it on the camera's line gives its lane when the cube itself is out of view.
    /// </summary>
    Vector2 MissMarkPlace(Vector3 cube)
    {
        if (!cam) return new Vector2(Screen.width * 0.5f, 0f);
        Vector3 forward = cam!.transform.forward;
        forward.y = 0f;
        forward = forward.normalized;
        for (int k = 0; k < 4; k++)
        {
            Vector3 s = cam.WorldToScreenPoint(cube + forward * (k * config.cameraHeight));
            if (s.z > 0f && s.y >= 0f) return new Vector2(s.x, s.y);
        }
        return new Vector2(Screen.width * 0.5f, 0f);
    }

    // Slot 0 still holds the last cube's data: removing the last drawn slot shifts nothing.
    void LineComplete(ref CubePack pack, float h)
    {
        VisualSceneSetup scene = levelConfig!;
        if (!PlayerSettings.noFlashes) lineCompleteEffects?.Burst(pack.position[0], RotationOf(pack.transform[0]), Color.white);
        RequestVibrate(80, force: true);
        scene.wavePos = pack.hPos[0] - h;
    }

    /// <summary>Bursts a cube at <paramref name="m"/>'s translation in colour <paramref name="color"/> and asks for a pulse growing along the line.</summary>
    public void ConsumeCube(in Matrix4x4 m, Vector4 color, float relativePlace)
    {
        Color k = new(color.x, color.y, color.z, color.w);
        Vector3 at = new(m.m03, m.m13, m.m23);
        cunsumeParticleEffects?.Burst(at, Quaternion.identity, k);
        fracturedCubes?.Burst(at, k);
        needVib = true;
        vibRequested = 1 + (int)(relativePlace * 10f);
    }

    static Quaternion RotationOf(in Matrix4x4 m)
    {
        Vector4 forward = m.GetColumn(2), up = m.GetColumn(1);
        return Quaternion.LookRotation(new Vector3(forward.x, forward.y, forward.z), new Vector3(up.x, up.y, up.z));
    }
}
