namespace Glowlane.Engine;

/// <summary>Reusable command buffers for passes that record every frame.</summary>
public static class CommandBufferPool
{
    static readonly Stack<CommandBuffer> free = new();

    public static CommandBuffer Get(string name = "")
    {
        CommandBuffer cb = free.Count > 0 ? free.Pop() : new CommandBuffer();
        cb.name = name;
        return cb;
    }

    /// <summary>Clears the buffer and keeps it for the next <see cref="Get"/>.</summary>
    public static void Release(CommandBuffer cb)
    {
        cb.Clear();
        free.Push(cb);
    }
}
