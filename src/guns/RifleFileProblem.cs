using Tern;

namespace Talvane;

/// <summary>A rifle whose file is missing or broken: said once a run, naming the file, whichever scene meets it first.</summary>
public static class RifleFileProblem
{
    public static string Hint(string name) => $"The {name} cannot be shown: its file is missing or damaged";

    public static void Report(HostLog log, string name, Exception ex) =>
        log.Once("rifle.file." + name, ex is ResourceNotFoundException
            ? $"error: the rifle file {RifleTemplates.Prefix}{name}.json is missing; the {name} is left out"
            : $"error: {ex.Message.TrimEnd('.')}; the {name} is left out");
}
