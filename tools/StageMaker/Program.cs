/*
 * Finds the repository root first, then builds the whole scene text and overwrites the old file
 * with it.
 */
using Vornak.StageMaker;

// Writes the challenge menu's stage buttons (content/Scene/challengeStages.scene).
string root = FindRepoRoot();
File.WriteAllText(Path.Combine(root, "content", "Scene", "challengeStages.scene"), ChallengeMenuScene.Write());
Console.WriteLine("wrote content/Scene/challengeStages.scene");

static string FindRepoRoot()
{
    // Starts at the program's own folder, so the current directory does not matter.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vornak.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? throw new DirectoryNotFoundException("run inside the repository (Vornak.slnx not found)");
}
