using System.Collections;
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Services;

namespace Mindora.Levels;

/// <summary>
/// The prize wheel of level 98 (eight sectors of 45°): a spin speeds up, turns at full speed long
/// enough to go three times round and land on the asked sector, slows down and acts. The space key spins to <see cref="ind"/>.
/// </summary>
public class Lv98Spin : Component
{
    public Transform? wheelTrans;
    public PcmClip? spinSfx;
    public PcmClip? activeSfx;
    public PcmClip? endSfx;
    /// <summary>Degrees a frame at full speed (negative: clockwise).</summary>
    public float speedSpin = -15f;
    public int cycles = 3;
    public float deltaVelo = 0.1f;
    public int ind = 1;
    public ActionList action = new();
    [NonSerializedState] public float vel;
    /// <summary>The sector of the last stop (0 at first).</summary>
    [NonSerializedState] public int prev;
    [NonSerializedState] public bool isSpinning;
    [NonSerializedState] public float delaySfx;
    /// <summary>Frames the spin under way (or the last one) has held full speed.</summary>
    [NonSerializedState] public int fullSpeedFrames;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) Spin(ind);
    }

    /// <summary>Frames at full speed to go from the last stop to <paramref name="index"/> after <see cref="cycles"/> turns.</summary>
    public int FullSpeedFrames(int index) => (int)MathF.Round(MathF.Abs((-360f * cycles - 45f * index + 45f * prev) / speedSpin));

    [ContentCallable]
    public void Spin(int index)
    {
        if (isSpinning || !gameObject.activeInHierarchy) return;
        isSpinning = true;
        vel = 0;
        StartCoroutine(Spinning(index));
    }

    private void Turn(float degrees)
    {
        var w = wheelTrans ?? transform;
        var e = w.localEulerAngles;
        w.localEulerAngles = new Vector3(e.X, e.Y, e.Z + degrees);
    }

    private IEnumerator Spinning(int index)
    {
        // Speeding up.
        while (true)
        {
            yield return null;
            PlaySfx(0.5f, speedSpin != 0 ? vel / speedSpin : 1f);
            vel -= deltaVelo;
            if (vel < speedSpin) break;
            Turn(vel);
        }
        // Full speed.
        int n = FullSpeedFrames(index);
        fullSpeedFrames = 0;
        for (int i = 0; i < n; i++)
        {
            yield return null;
            PlaySfx(0.5f, 1f);
            Turn(speedSpin);
            fullSpeedFrames++;
        }
        // Slowing down, from the speed the speed-up ended at.
        while (true)
        {
            yield return null;
            vel += deltaVelo;
            PlaySfx(0.5f, vel / -15f);
            if (vel > 0) break;
            Turn(vel);
        }
        SoundManager.Instance?.PlaySFX(endSfx, 0.5f, 0f);
        prev = index;
        isSpinning = false;
        action.Invoke();
    }

    /// <summary>The tick: every 0.2 s at rest down to every 0.1 s at full speed.</summary>
    public void PlaySfx(float vol, float next)
    {
        var now = Time.time;
        if (now < delaySfx) return;
        delaySfx = now + 0.2f - 0.1f * next;
        SoundManager.Instance?.PlaySFX(spinSfx, vol, 0f);
    }
}
