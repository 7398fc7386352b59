/*
 * Checks the order inside VM.Init: the model is stored first, then Bind runs, then SetEvent.
 * RecordingVM notes what it finds in each override, and the test compares those notes.
 */
using Vexo.Engine.Hosting;
using Vexo.MVVM;

namespace Vexo.Game.Tests.Framework.Mvvm;

public sealed class VMTests
{
    [Fact]
    public void Init_stores_the_model_then_binds_then_sets_events()
    {
        var host = new HeadlessHost();
        var vm = host.World.CreateObject("vm").AddBehaviour<RecordingVM>();
        var model = new Model();

        vm.Init(model);

        Assert.Equal(["Bind saw the model", "SetEvent after Bind"], vm.Calls);
    }

    private sealed class RecordingVM : VM<Model>
    {
        public List<string> Calls { get; } = [];

        protected override void Bind() => Calls.Add(_prop is null ? "Bind without a model" : "Bind saw the model");

        /// <summary>
        /// Exactly one earlier note means that Bind has run once and SetEvent not yet.
        /// </summary>
        protected override void SetEvent() => Calls.Add(Calls.Count == 1 ? "SetEvent after Bind" : "SetEvent out of order");
    }
}
