/*
 * Builds two subcommands, parses the arguments against them and returns the integer of the chosen
 * action as the exit code. Both subcommands hold the same folder and check option objects, and the
 * folder is resolved only when an action runs, so asking for help needs no checkout.
 */
using System.CommandLine;
using AuthoringTool;

// Authoring commands: regenerate what templates store from their authoring settings, and write the sandbox scenes.
var resources = new Option<DirectoryInfo?>("--resources")
{
    Description = "The resources folder to work on (default: src/Game/Assets/Resources of this checkout).",
    HelpName = "DIR",
};
var templates = new Argument<string[]>("templates")
{
    Description = "Template paths relative to the resources folder, without \".json\" (default: every template).",
    Arity = ArgumentArity.ZeroOrMore,
};
var check = new Option<bool>("--check") { Description = "Only report which templates are out of date; write nothing. Exit 1 if any is." };

var regenerate = new Command("regenerate", "Rebuild tube meshes and colliders, capsule meshes and camera-target corners, and write the templates back.")
{
    resources, templates, check,
};
// With --check a stale template gives 1, but a requested template that cannot be read gives 2 with
// or without it.
regenerate.SetAction(result => Regenerator.Run(ResourceFolder.Resolve(result.GetValue(resources)), result.GetValue(templates) ?? [], result.GetValue(check), Console.Out));

var sandboxes = new Command("sandboxes", "Write the sandbox scenes Sandbox/softbody and Sandbox/camera.") { resources, check };
sandboxes.SetAction(result => SandboxScenes.Run(ResourceFolder.Resolve(result.GetValue(resources)), Console.Out, result.GetValue(check)));

var root = new RootCommand("Pull Apart authoring tool.") { regenerate, sandboxes };
return root.Parse(args).Invoke();
