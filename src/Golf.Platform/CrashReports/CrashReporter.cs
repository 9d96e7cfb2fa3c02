using System.Collections;
using System.Text;

namespace Golf.Platform;

/// <summary>
/// A local stand-in for a crash-reporting service's client. While enabled it hands every error,
/// assert and exception entry of the log, and every exception that nothing handled, to
/// <see cref="HandleException"/>, whose own version writes a report file. Report files live in
/// <see cref="ReportDirectory"/> (crash_reports under the data folder); there is no service to send
/// them to, so an upload ends as <see cref="UploadResult.NotDone"/> and the files stay.
/// Entries logged while a report is being handled on the same thread are not reported again.
/// </summary>
public class CrashReporter : Behaviour
{
    public const string DefaultFolderName = "crash_reports";
    public const string ReportExtension = ".txt";

    /// <summary>The folder of the report files; empty means crash_reports under the data folder.</summary>
    public string reportDirectory = "";

    [ThreadStatic] private static bool handling;
    private static long reportSequence;
    private bool subscribed;

    /// <summary>How the last upload ended.</summary>
    public UploadResult LastUpload { get; private set; } = UploadResult.None;

    /// <summary>How many uploads were asked for.</summary>
    public int UploadCount { get; private set; }

    public string ReportDirectory => reportDirectory.Length > 0 ? reportDirectory : System.IO.Path.Combine(AppDataFolder.Path, DefaultFolderName);

    protected override void OnEnable()
    {
        if (subscribed) return;
        Log.MessageReceived += OnLogEntry;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        Log.MessageReceived -= OnLogEntry;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        subscribed = false;
    }

    private void OnLogEntry(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Assert or LogType.Exception) Report(message, stackTrace);
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
            Report($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty);
    }

    private void Report(string message, string stackTrace)
    {
        if (handling) return;
        handling = true;
        try
        {
            HandleException(message, stackTrace);
        }
        finally
        {
            handling = false;
        }
    }

    /// <summary>Handles one reported entry: this version writes its report file.</summary>
    protected virtual void HandleException(string message, string stackTrace) => WriteReport(message, stackTrace);

    /// <summary>Writes a new report file (UTF-8, no byte-order mark) and returns its path.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public string WriteReport(string message, string stackTrace)
    {
        string folder = ReportDirectory;
        Directory.CreateDirectory(folder);
        // Names sort in the order the reports were written: the time, then a counter within it.
        long sequence = Interlocked.Increment(ref reportSequence);
        string name = $"{DateTime.UtcNow:yyyyMMdd-HHmmss-fffffff}-{sequence:D8}{ReportExtension}";
        string path = System.IO.Path.Combine(folder, name);
        var text = new StringBuilder();
        text.Append("Date: ").Append(DateTime.UtcNow.ToString("O")).Append('\n');
        text.Append("Message: ").Append(message).Append('\n');
        text.Append("Stack trace:\n").Append(stackTrace);
        if (stackTrace.Length > 0 && stackTrace[^1] != '\n') text.Append('\n');
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
        return path;
    }

    /// <summary>The full paths of the report files present; none when the folder does not exist.</summary>
    public string[] GetReportFilePaths()
    {
        string folder = ReportDirectory;
        try
        {
            return Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReportExtension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Uploads the report files, as a routine. There is nowhere to send them: the upload ends at
    /// once as not done and the files are kept.
    /// </summary>
    public IEnumerator UploadReports(IReadOnlyList<string> paths)
    {
        UploadCount++;
        LastUpload = UploadResult.NotDone;
        Log.Info($"Crash reports not uploaded, no crash-reporting service here: {paths.Count} kept in {ReportDirectory}");
        yield break;
    }

    public enum UploadResult
    {
        None,
        NotDone,
    }
}
