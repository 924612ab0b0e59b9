using Mindora.Engine;

namespace Mindora.Levels;

/// <summary>Kept for level files that carry it: its values are read by nothing, and it does nothing.</summary>
public class GunController : Component
{
    public int numberOfBullet;
    public GameObject? bulletTmp;
    public float force;
    public float timeDelay;
    public bool active;
}
