using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The popcorn machine: a tap plays its "motion" animation and its pop sound, and 0.6 s later throws nine kernels
/// out at random points between <see cref="pointsleft"/> and <see cref="pointsright"/>, at a fixed height, into
/// <see cref="store_pop_corn"/>. The machine takes no tap until <see cref="destory_all_childs"/> has cleared the batch.
/// </summary>
public class popcorn_genterator : Behaviour
{
    private const int KernelsPerBatch = 9;
    private const float ThrowHeight = 1.22f;
    private const float ThrowDelay = 0.6f;

    /// <summary>The kernel that is copied.</summary>
    public Node? popcorn;

    public Node? pointsleft;
    public Node? pointsright;

#pragma warning disable CS0414 // declared by the machine's settings; nothing reads it
    public float thrust = 1f;
#pragma warning restore CS0414

    /// <summary>The parent of the new kernels.</summary>
    public Node? store_pop_corn;

    /// <summary>A batch has just been made; read and cleared by the clean-up.</summary>
    public static bool Popcorn_genterated;

    /// <summary>The machine's animator, with the bool parameter "motion".</summary>
    public Animator? this_box;

    private readonly Node[] _batch = new Node[KernelsPerBatch];

    protected override void OnPointerDown()
    {
        this_box?.SetBool("motion", true);
        sound_controller.instance?.playsound(SoundSlot.Popcorn);
        Invoke(nameof(delay), ThrowDelay);
        var collider = GetComponent<Collider>();
        if (collider != null) collider.enabled = false;
    }

    /// <summary>Throws the batch.</summary>
    public void delay()
    {
        var made = 0;
        if (popcorn != null)
        {
            for (; made < KernelsPerBatch; made++)
            {
                var x = Rng.Range(XOf(pointsleft), XOf(pointsright));
                _batch[made] = Node.Instantiate(popcorn, new Vector3(x, ThrowHeight, 0));
                _batch[made].LocalEulerAngles = Vector3.Zero;
                _batch[made].SetActive(true);
            }
        }
        for (var i = 0; i < made; i++)
        {
            _batch[i].SetParent(store_pop_corn, keepWorld: true);
            _batch[i] = null!;
        }
        this_box?.SetBool("motion", false);
        // Even a batch that made nothing is "made", so the clean-up gives the machine its tap back.
        Popcorn_genterated = true;
    }

    private float XOf(Node? point) => point?.Position.X ?? Node.Position.X;
}
