#!/usr/bin/env python3
"""Frame time of the crowd scene against the size of its herd, beside the renderer's floor and the mission, in alternating rounds.

Each round runs, in the same order: the crowd scene (--scene 12) with every herd size at 4x multisampling and without
anti-aliasing, each followed by the bare Raylib loop replaying that herd's frame at the same setting, the mission as
it ships at both settings, and the bare Raylib loop's floor (the window cleared and presented, nothing drawn) at both.
A machine that slows down or speeds up weighs on all of them alike; ratios are taken round by round and their median
printed.

Before the rounds, one run of the crowd scene for each size (as long as a measured run, without anti-aliasing)
writes the draws of its last frame with --capture-draws; the bare loop's --replay draws exactly those every frame
(the same meshes, shaders, uniforms, instance transforms, clears and flushes, no UI), so crowd / replay is what the
game costs over the draws themselves.

    dotnet build -c Release
    python3 bench/crowd.py [--rounds 3] [--frames 400] [--sizes 30,100,300,1000,3000] [--before OLD/Huntlands.dll]

With --before, an earlier build's crowd scene at every size and setting joins every round, and its ratios are printed
beside this build's.

It needs a display, as bench/pairs.py does.
"""

import argparse
import os
import shutil
import statistics
import sys
import tempfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import pairs  # noqa: E402  (the same runs, medians and display handling)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--rounds", type=int, default=3)
    parser.add_argument("--frames", type=int, default=400)
    parser.add_argument("--sizes", default="30,100,300,1000,3000")
    parser.add_argument("--game", default=pairs.GAME, help="the game's Huntlands.dll (default: the Release build)")
    parser.add_argument("--bare", default=pairs.BARE, help="the bare loop's BareRaylib.dll (default: the Release build)")
    parser.add_argument("--before", help="an earlier build's Huntlands.dll that has the crowd scene")
    parser.add_argument("--no-mission", action="store_true", help="leave the mission and the floor out of the rounds")
    parser.add_argument("--no-replay", action="store_true", help="leave the bare loop's replays of the crowd's frames out")
    options = parser.parse_args()
    pairs.GAME, pairs.BARE = os.path.abspath(options.game), os.path.abspath(options.bare)
    pairs.BEFORE = os.path.abspath(options.before) if options.before else None
    for path in (pairs.GAME, pairs.BARE) + ((pairs.BEFORE,) if pairs.BEFORE else ()):
        if not os.path.exists(path):
            sys.exit(f"{path} is missing: build with dotnet build -c Release (and bench/BareRaylib).")
    sizes = [int(n) for n in options.sizes.split(",")]
    prefix = pairs.display_prefix()

    settings = [("4x", ["--msaa", "4", "--render-scale", "100"]), ("no AA", ["--msaa", "0", "--render-scale", "100"])]
    builds = [("", "game")] + ([("before: ", "before")] if pairs.BEFORE else [])
    print(f"load average at the start: {' '.join(f'{x:.2f}' for x in os.getloadavg())}", flush=True)
    captures = tempfile.mkdtemp(prefix="crowd-draws-")
    try:
        replays = {} if options.no_replay else capture(sizes, options.frames, prefix, captures)
        rounds(options, sizes, settings, builds, replays, prefix)
    finally:
        shutil.rmtree(captures, ignore_errors=True)


def capture(sizes, frames, prefix, folder):
    """One run of the crowd scene per size that writes its last frame's draws; returns the files by size."""
    files = {}
    for n in sizes:
        path = os.path.join(folder, f"crowd-{n}.draws")
        pairs.run("game", ["--scene", "12", "--crowd", str(n), "--msaa", "0", "--render-scale", "100",
                           "--capture-draws", path], frames, prefix)
        if not os.path.exists(path):
            sys.exit(f"The crowd of {n} wrote no draw capture to {path}.")
        files[n] = path
        print(f"captured the crowd of {n}'s frame {frames}: {os.path.getsize(path) / 1e6:.1f} MB", flush=True)
    return files


def rounds(options, sizes, settings, builds, replays, prefix):
    configs = []
    for label, args in settings:
        for n in sizes:
            for tag, program in builds:
                configs.append((f"{tag}crowd {n} {label}", program, ["--scene", "12", "--crowd", str(n)] + args))
            if n in replays:
                configs.append((f"replay {n} {label}", "bare", ["--replay", replays[n]] + args[:2]))
    if not options.no_mission:
        for label, args in settings:
            configs.append((f"mission {label}", "game", ["--scene", "2"] + args))
        configs.append(("floor 4x", "bare", ["--msaa", "4", "--skip", "terrain,meshes,hud"]))
        configs.append(("floor no AA", "bare", ["--msaa", "0", "--skip", "terrain,meshes,hud"]))

    times = {name: [] for name, _, _ in configs}
    for r in range(options.rounds):
        for name, program, args in configs:
            median, _ = pairs.run(program, args, options.frames, prefix)
            times[name].append(median)
        print(f"round {r + 1}: " + "  ".join(f"{times[n][-1]:.2f}" for n, _, _ in configs)
              + f"  (load {os.getloadavg()[0]:.2f})", flush=True)

    def ratio(a, b):
        rounds = [x / y for x, y in zip(times[a], times[b])]
        return f"{statistics.median(rounds):6.3f}  (rounds: {' '.join(f'{p:.3f}' for p in rounds)})"

    print(f"\nMedian frame time over {options.rounds} rounds of {options.frames} frames, each the run's own median:")
    for name, _, _ in configs:
        print(f"  {name:22} {pairs.fps(statistics.median(times[name]))}   runs: {' '.join(f'{t:.3f}' for t in times[name])}")
    for tag, _ in builds:
        for label, _ in settings:
            base = f"{tag}crowd {sizes[0]} {label}"
            print(f"\n{tag}Crowd at {label} / crowd of {sizes[0]}, round by round (median):")
            for n in sizes[1:]:
                print(f"  {n:>6} animals           {ratio(f'{tag}crowd {n} {label}', base)}")
    if replays:
        for label, _ in settings:
            print(f"\nCrowd scene / the bare loop replaying its frame, at {label}, round by round (median):")
            for n in sizes:
                print(f"  {n:>6} animals           {ratio(f'crowd {n} {label}', f'replay {n} {label}')}")
        for label, _ in settings:
            print(f"\nReplay at {label} / replay of the crowd of {sizes[0]}, round by round (median):")
            for n in sizes[1:]:
                print(f"  {n:>6} animals           {ratio(f'replay {n} {label}', f'replay {sizes[0]} {label}')}")
    if pairs.BEFORE:
        for label, _ in settings:
            print(f"\nThis build / the earlier one at {label}, round by round (median):")
            for n in sizes:
                print(f"  {n:>6} animals           {ratio(f'crowd {n} {label}', f'before: crowd {n} {label}')}")
    if not options.no_mission:
        print("\nMission as it ships / the renderer's floor, round by round (median):")
        for label, _ in settings:
            print(f"  {label:22} {ratio(f'mission {label}', f'floor {label}')}")
    print(f"load average at the end: {os.getloadavg()[0]:.2f}")


if __name__ == "__main__":
    main()
