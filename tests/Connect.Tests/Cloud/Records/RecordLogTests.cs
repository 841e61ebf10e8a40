/*
 * Checks the log lines that reading and updating records produce. The log is shared by the whole
 * process, so the tests join the LogCapture collection, which runs without parallel tests, and
 * clear earlier lines before acting.
 */
using Microsoft.Extensions.Logging;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

[Collection(LogCapture.Name)]
public class RecordLogTests(LogCapture capture)
{
    [Fact]
    public void A_value_of_the_wrong_kind_is_logged_as_a_warning_with_record_and_key()
    {
        capture.Log.Clear();
        Prescription.FromJson("""{"dailyGoal":"5","client":null,"unknown":1}""");
        // Only the text given for a number is logged; the null client and the unknown key pass
        // silently.
        var line = Assert.Single(capture.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("Ignored Prescription.dailyGoal: expected a whole number but found text", line.Message);
    }

    [Fact]
    public void A_list_item_of_the_wrong_kind_is_logged()
    {
        capture.Log.Clear();
        Exercise.FromJson("""{"instructions":[{"comment":"ok"},"step two"]}""");
        // The message names the list but not the item's position, and the valid first item adds no
        // line.
        Assert.Equal(["Ignored Exercise.instructions[]: expected an object but found text"], capture.Log.Messages);
    }

    [Fact]
    public void The_session_update_set_is_logged()
    {
        capture.Log.Clear();
        new PlaySession { prescriptionID = "p1" }.GetUpdateData("s1", "u1");
        Assert.Equal(["Getting prescription updates for the new session"], capture.Log.Messages);
    }
}
