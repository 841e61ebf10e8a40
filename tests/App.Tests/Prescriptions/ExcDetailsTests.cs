/*
 * Checks the text and pictures that the exercise details build from the current prescription. Open
 * puts a prescription with an exercise id and a comment on the network object and then enters the
 * EXC_DETAILS state, which fills the panel. Text can therefore be read at once, while pictures
 * need frames to arrive.
 */
using Movra.App.Screens.Prescriptions;
using Movra.App.Tests.Prescriptions.Support;
using MovraConnect;

namespace Movra.App.Tests.Prescriptions;

[Collection(PrscCollection.Name)]
public sealed class ExcDetailsTests : IDisposable
{
    private readonly PrscBed bed = new();
    private ExcDetails D => bed.Controller.excDetails;

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The prescription must be in place before the state changes, because the details are read on
    /// entry.
    /// </summary>
    private void Open(string exerciseId, string comment = "")
    {
        bed.Network.mPrescription = new Prescription { exerciseID = exerciseId, comment = comment };
        bed.Controller.SetState(States.EXC_DETAILS);
    }

    [Fact]
    public void The_details_read_movement_side_instruction_placement_and_comment_under_headings()
    {
        // The phrase for the movement replaces its name in the text, while the placement appears
        // as its key.
        bed.Shell.Phrases["Extension-Flexion"] = "Bend and stretch";
        Open("21", "Slowly, please");
        Assert.Equal(
            "<Size=28>Movement:</Size>\nBend and stretch" +
            "\n\n<Size=28>Side:</Size> Left" +
            "\n\n<Size=28>Instruction:</Size>\nBend your elbow as far as you can, then straighten it fully." +
            "\n\n<Size=28>Device Placement:</Size>\nupper-arm-and-forearm" +
            "\n\n<Size=28>Clinician's Comment:</Size>\nSlowly, please", D.text);
    }

    [Fact]
    public void A_side_of_other_shows_the_heading_alone_and_no_comment_ends_with_the_placement()
    {
        Open("40");
        // The heading stays, with its trailing space, when there is no side to name. An empty
        // comment, in contrast, drops its heading too.
        Assert.Contains("<Size=28>Side:</Size> \n\n", D.text);
        Assert.EndsWith("<Size=28>Device Placement:</Size>\nany-joint", D.text);
    }

    [Fact]
    public void An_exercise_without_instructions_goes_from_the_side_to_the_placement()
    {
        var e = bed.Network.GetExercise("21")!;
        // The exercise is changed before Open, so the text is built from the emptied list and the
        // instruction heading disappears with it.
        e.instructions.Clear();
        Open("21");
        Assert.Contains("Left\n\n<Size=28>Device Placement:</Size>", D.text);
    }

    [Fact]
    public void An_unknown_exercise_gives_empty_details_without_pictures()
    {
        Open("999");
        Assert.Equal("", D.text);
        Assert.DoesNotContain(D.imageItems, i => i.active);
    }

    [Fact]
    public void Pictures_arrive_and_enlarge_when_pressed_while_a_missing_one_does_nothing()
    {
        Open("3");
        bed.RunUntil(() => D.imageItems[0].imgShown, "the exercise picture");
        D.imageItems[0].OnClick();
        Assert.True(D.zoomPopup);
        // The popup takes the picture's width over height, 400 to 300, about 1.333.
        Assert.Equal(400f / 300f, D.zoomAspect, 3);
        D.CloseZoom();

        var missing = new ExcDetailsImageItem();
        // Without a picture the spinner stays and a click must not reach Zoom. The popup was
        // closed just before, so the last check can notice it opening.
        missing.Setup(null, D.Zoom);
        missing.OnClick();
        Assert.True(missing.spinner);
        Assert.False(D.zoomPopup);
    }
}
