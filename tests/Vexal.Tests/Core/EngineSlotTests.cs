/*
 * Checks that Engine.Current admits one engine at a time, and that both a failed start and a
 * disposal clear it.
 */
namespace Vexal.Tests.Core;

public sealed class EngineSlotTests
{
    private sealed class FailingBackend : IBackend
    {
        public string Name => "Failing";
        public GraphicsDeviceInfo Graphics => default;
        public bool CloseRequested => false;
        public string ClipboardText { get; set; } = "";
        public (int Width, int Height) ScreenSize => (1, 1);
        /// <summary>
        /// This throw makes the Engine constructor fail partway; the other members only satisfy the
        /// interface.
        /// </summary>
        public void Initialize(Engine engine) => throw new InvalidOperationException("no display");
        public void PollInput(InputState input) { }
        public void Render(Engine engine) { }
        public void SetResolution(int width, int height, bool fullScreen) { }
        public byte[] ReadScreenPixels(int x, int y, int width, int height) => [];
        public void Dispose() { }
    }

    [Fact]
    public void One_engine_at_a_time_and_a_failed_start_frees_the_slot()
    {
        using var dir = new TempFolder("vexal-slot-");
        Assert.Throws<InvalidOperationException>(() => new Engine(new EngineOptions { PersistentDataPath = dir.Path, Backend = new FailingBackend() }));
        Assert.Null(Engine.Current);

        // This start can succeed only if the failed one gave up the slot.
        using (var engine = new Engine(new EngineOptions { PersistentDataPath = dir.Path }))
        {
            Assert.Same(engine, Engine.Current);
            // The refused second engine throws in its constructor, so there is nothing to dispose
            // and the first keeps the slot.
            Assert.Throws<InvalidOperationException>(() => new Engine(new EngineOptions { PersistentDataPath = dir.Path }));
        }
        Assert.Null(Engine.Current);
    }
}
