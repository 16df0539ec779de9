namespace ToyboxTown.Desktop;

/// <summary>
/// Counts texture changes in a frame's drawing: Raylib puts consecutive draws with one texture into one batch, so
/// each change is one more draw call.
/// </summary>
internal sealed class BatchCounter
{
    private uint _last = uint.MaxValue;

    public int Switches { get; private set; }

    public void BeginFrame()
    {
        _last = uint.MaxValue;
        Switches = 0;
    }

    public void Use(uint textureId)
    {
        if (textureId == _last) return;
        _last = textureId;
        Switches++;
    }
}
