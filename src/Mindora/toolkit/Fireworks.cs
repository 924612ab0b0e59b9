using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;

namespace Mindora.Toolkit;

/// <summary>
/// A firework burst drawn over the screens: a spray of coloured sparks and confetti from one point
/// that fly out, fall and fade. It runs on real time, so it also plays over a frozen level.
/// </summary>
public sealed class FireworkBurst : Component
{
    public int count = 26;
    public float speed = 900f;
    public float gravity = 1400f;
    public float lifetime = 1.3f;
    /// <summary>Seconds before the burst starts once played (bursts of one show go off one after another).</summary>
    public float delay;
    public Sprite? spark;
    public Sprite? confetti;
    public Color[] colors = { Color.Hex("#FF7932"), Color.Hex("#3BA8F5"), Color.Hex("#4CC764"), Color.Hex("#F0524F"), Color.Hex("#FFC83D") };

    private struct Particle
    {
        public UIRect Rect;
        public UIImage Image;
        public Vector2 Velocity;
        public float Spin;
        public Color Color;
    }

    private readonly List<Particle> _particles = new();
    [NonSerializedState] public float age = -1f;

    /// <summary>True while sparks are flying.</summary>
    public bool isPlaying => age >= 0f && age < lifetime + delay;

    /// <summary>Starts the burst again from its point.</summary>
    public void Play()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        EnsureParticles();
        age = 0f;
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            float angle = SharedRandom.Range(0f, MathF.PI * 2f);
            float v = speed * SharedRandom.Range(0.35f, 1f);
            p.Velocity = new Vector2(MathF.Cos(angle) * v, MathF.Sin(angle) * v + speed * 0.25f);
            p.Spin = SharedRandom.Range(-540f, 540f);
            p.Color = colors.Length > 0 ? colors[i % colors.Length] : Color.white;
            p.Rect.anchoredPosition = Vector2.Zero;
            p.Rect.transform.localAngle = SharedRandom.Range(0f, 360f);
            p.Image.color = p.Color.WithAlpha(0f);
            _particles[i] = p;
        }
    }

    /// <summary>Hides the burst at once.</summary>
    public void Stop()
    {
        age = -1f;
        foreach (var p in _particles) p.Image.color = p.Color.WithAlpha(0f);
        gameObject.SetActive(false);
    }

    private void EnsureParticles()
    {
        if (_particles.Count >= count) return;
        for (int i = _particles.Count; i < count; i++)
        {
            var go = new GameObject("Spark" + i, gameObject.scene);
            go.transform.SetParent(transform, false);
            var r = UIRect.Of(go);
            bool paper = i % 3 == 0 && confetti != null;
            r.sizeDelta = paper ? new Vector2(22, 34) : new Vector2(26, 26);
            var img = go.AddComponent(new UIImage { sprite = paper ? confetti : spark, raycastTarget = false, color = Color.clear });
            _particles.Add(new Particle { Rect = r, Image = img });
        }
    }

    public override void Update()
    {
        if (age < 0f) return;
        float dt = Time.unscaledDeltaTime;
        age += dt;
        float t = age - delay;
        if (t < 0f) return;
        if (t > lifetime)
        {
            foreach (var p in _particles) p.Image.color = p.Color.WithAlpha(0f);
            age = -1f;
            return;
        }
        float fade = t < lifetime * 0.6f ? 1f : 1f - (t - lifetime * 0.6f) / (lifetime * 0.4f);
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Velocity = new Vector2(p.Velocity.X * (1f - 1.6f * dt), p.Velocity.Y - gravity * dt);
            p.Rect.anchoredPosition += p.Velocity * dt;
            p.Rect.transform.localAngle += p.Spin * dt;
            p.Image.color = p.Color.WithAlpha(Math.Clamp(fade, 0f, 1f));
            _particles[i] = p;
        }
    }
}
