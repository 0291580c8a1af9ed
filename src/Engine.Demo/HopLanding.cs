// Demo: receives the hop clip's "Landed" event and kicks up a puff of dust from a child burst.
using Engine.Particles;

namespace Engine.Demo;

public sealed class HopLanding : Component
{
    public int landings;
    public ParticleBurst? dust;

    /// <summary>Called by the animation event, with the hop's strength as its argument.</summary>
    public void Landed(int strength)
    {
        landings++;
        if (dust == null) return;
        dust.Count = 6 + 2 * strength;
        dust.Play();
    }
}
