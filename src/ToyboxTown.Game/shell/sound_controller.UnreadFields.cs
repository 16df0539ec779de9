namespace ToyboxTown.Game;

// Fields of the sound controller that no code reads. They stay, with their names and defaults, because
// scene files, content validation and the state dump know them by name. The frame update keeps the copies current.
public sealed partial class sound_controller
{
    public string checkboolmus = "";
    public string checkintmus = "";
    public static int vib = 1;
    public int m;
    public int s;
    public int v;
    public static bool tree = true;

    private void RefreshUnreadCopies(string sound, string music)
    {
        checkintmus = sound;
        checkboolmus = music;
        m = mus;
        s = son;
        v = vib;
    }
}
