using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A sauce bottle's spray (on the node of its particle emitter): a drop that hits one of the five dishes ("f1" to
/// "f5") gives the dish's sauce layer this bottle's colour, and the layer grows back from nothing to a random
/// height within a second. Sauce of the colour a dish already has changes nothing; drops on anything else are lost.
/// A dish's child 0 holds the sauce layer (its Y scale grows) and that child's child 0 draws it.
/// </summary>
public class Ketchup : Behaviour
{
    private const float GrowSeconds = 1f;
    private const float MinHeight = 0.8f;
    private const float MaxHeight = 1.25f;

    private static readonly Color BlueSauce = new(0.2768779f, 0.3200096f, 0.9622642f, 0.6f);
    private static readonly Color RedSauce = new(0.9716981f, 0.2245906f, 0.2245906f, 0.6f);

    /// <summary>Chooses the sauce colour: true the blue-violet one, false the red one.</summary>
    public bool It_kechup_or_not;

    public Collider? f1;
    public Collider? f2;
    public Collider? f3;
    public Collider? f4;
    public Collider? f5;

    public bool s1;
    public bool s2;
    public bool s3;
    public bool s4;
    public bool s5;

    /// <summary>This bottle's sauce colour.</summary>
    public Color SauceColor => It_kechup_or_not ? BlueSauce : RedSauce;

    protected override void OnParticleHit(Node other)
    {
        var k = DishNumber(other.Name);
        if (k == 0) return;
        var hit = other.GetComponent<Collider>();
        if (!HitBefore(k))
        {
            if (hit != null) hit.isTrigger = true;
            MarkHit(k);
        }
        if (other.ChildCount == 0 || other.GetChild(0).ChildCount == 0) return;
        var holder = other.GetChild(0);
        var sauce = holder.GetChild(0).GetComponent<SpriteView>();
        if (sauce == null || SameColor(sauce.color, SauceColor)) return;

        // The field names the dish's collider; a dish left out of the fields still gets its collider back.
        var dish = DishCollider(k) ?? hit;
        holder.LocalScale = holder.LocalScale with { Y = 0f };
        holder.TweenScaleY(Rng.Range(MinHeight, MaxHeight), GrowSeconds).OnComplete(static d =>
        {
            if (d != null) d.isTrigger = false;
        }, dish);
        sauce.color = SauceColor;
    }

    // Colours that went through a tween can differ from the sauce colour in the last bit.
    private static bool SameColor(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f &&
        MathF.Abs(a.a - b.a) < 1e-4f;

    private static int DishNumber(string name) => name switch
    {
        "f1" => 1,
        "f2" => 2,
        "f3" => 3,
        "f4" => 4,
        "f5" => 5,
        _ => 0,
    };

    private bool HitBefore(int k) => k switch { 1 => s1, 2 => s2, 3 => s3, 4 => s4, _ => s5 };

    private void MarkHit(int k)
    {
        switch (k)
        {
            case 1: s1 = true; break;
            case 2: s2 = true; break;
            case 3: s3 = true; break;
            case 4: s4 = true; break;
            default: s5 = true; break;
        }
    }

    private Collider? DishCollider(int k) => k switch { 1 => f1, 2 => f2, 3 => f3, 4 => f4, _ => f5 };
}
