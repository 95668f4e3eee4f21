namespace Talvane;

/// <summary>Receives the reports of one encode, on the main thread, one per frame, finish last.</summary>
public interface IFFmpegHandler
{
    void OnStart();
    void OnProgress(string text);
    void OnFailure(string text);
    void OnSuccess(string text);
    void OnFinish();
}
