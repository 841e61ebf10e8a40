using Microsoft.Extensions.Logging;

namespace MovraConnect;

internal static class LogLineExtensions
{
    // Device names come from the radio; passing them as an argument keeps braces in a name from being read as a template.
    public static void Line(this ILogger log, string text) => log.LogInformation("{Line}", text);
}
