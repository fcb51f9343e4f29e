#!/usr/bin/env python3
"""Frame times of the game against the bare Raylib loop, and of the mission at each graphics setting, in alternating rounds.

Every round runs each configuration once, in the same order, so a machine that slows down or speeds up (other builds,
other tests) weighs on all of them alike; the ratios are taken round by round and their median printed.

    dotnet build -c Release
    python3 bench/pairs.py [--rounds 3] [--frames 600] [--only bench|mission|startup] [--before OLD/Huntlands.dll]

It needs a display: set DISPLAY to a running X server (Xvfb :N -screen 0 1280x720x24), or have xvfb-run on the path.
Each game run gets a fresh data folder, so a run without graphics options is a first run and starts at the default
the game picks for the renderer it finds.
"""

import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

BEFORE = None
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Huntlands/bin/Release/net10.0/Huntlands.dll")
BARE = os.path.join(ROOT, "bench/BareRaylib/bin/Release/net10.0/BareRaylib.dll")
MEDIAN = re.compile(r"Frame times over (\d+) frames \(([^)]*)\): median ([0-9.]+) ms")

# Name, program, arguments. The bench scene is what the bare loop mirrors; the mission is what players get.
PAIRS = [
    ("game bench 4x", "game", ["--scene", "8", "--msaa", "4", "--render-scale", "100"]),
    ("bare bench 4x", "bare", ["--msaa", "4"]),
    ("game bench no AA", "game", ["--scene", "8", "--msaa", "0", "--render-scale", "100"]),
    ("bare bench no AA", "bare", ["--msaa", "0"]),
]
MISSION = [
    ("mission 4x 100%", ["--msaa", "4", "--render-scale", "100"]),
    ("mission 4x 75%", ["--msaa", "4", "--render-scale", "75"]),
    ("mission 4x 50%", ["--msaa", "4", "--render-scale", "50"]),
    ("mission no AA 100%", ["--msaa", "0", "--render-scale", "100"]),
    ("mission no AA 75%", ["--msaa", "0", "--render-scale", "75"]),
    ("mission no AA 50%", ["--msaa", "0", "--render-scale", "50"]),
    ("mission first-run default", []),
]


def display_prefix():
    if os.environ.get("DISPLAY"):
        return []
    if shutil.which("xvfb-run"):
        return ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"]
    sys.exit("No DISPLAY and no xvfb-run: start an X server (Xvfb :N) and set DISPLAY.")


def run(program, args, frames, prefix):
    """One measured run; returns its median frame time in ms and the processor seconds the whole process used."""
    with tempfile.TemporaryDirectory() as data:
        if program in ("game", "before"):
            dll = GAME if program == "game" else BEFORE
            command = ["dotnet", dll, "--seed", "1", "--bench-frames", str(frames), "--data-dir", data] + args
        else:
            command = ["dotnet", BARE, "--frames", str(frames)] + args
        with tempfile.TemporaryFile("w+") as out, tempfile.TemporaryFile("w+") as err:
            child = subprocess.Popen(prefix + command, stdout=out, stderr=err, text=True)
            _, status, usage = os.wait4(child.pid, 0)
            child.returncode = os.waitstatus_to_exitcode(status)
            out.seek(0)
            err.seek(0)
            stdout, stderr = out.read(), err.read()
        match = MEDIAN.search(stdout)
        if child.returncode != 0 or match is None:
            sys.exit(f"{' '.join(command)} failed ({child.returncode}):\n{stdout}\n{stderr[-2000:]}")
        return float(match.group(3)), usage.ru_utime + usage.ru_stime


def startup(prefix):
    """Seconds from starting the process to its exit after the first main-menu frame."""
    with tempfile.TemporaryDirectory() as data:
        command = ["dotnet", GAME, "--scene", "1", "--frames", "1", "--seed", "1", "--data-dir", data]
        start = time.monotonic()
        done = subprocess.run(prefix + command, capture_output=True, text=True, timeout=120)
        seconds = time.monotonic() - start
        if done.returncode != 0:
            sys.exit(f"{' '.join(command)} failed ({done.returncode}):\n{done.stderr[-2000:]}")
        return seconds


def fps(ms):
    return f"{ms:8.3f} ms {1000.0 / ms:6.1f} fps"


def main():
    global GAME, BARE, BEFORE
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--rounds", type=int, default=3)
    parser.add_argument("--frames", type=int, default=600)
    parser.add_argument("--only", choices=["bench", "mission", "startup"])
    parser.add_argument("--game", default=GAME, help="the game's Huntlands.dll (default: the Release build)")
    parser.add_argument("--bare", default=BARE, help="the bare loop's BareRaylib.dll (default: the Release build)")
    parser.add_argument("--before", help="an earlier build's Huntlands.dll: its mission at 4x and without anti-aliasing joins every round")
    options = parser.parse_args()
    GAME, BARE = os.path.abspath(options.game), os.path.abspath(options.bare)
    BEFORE = os.path.abspath(options.before) if options.before else None
    for path in [GAME, BARE] + ([BEFORE] if BEFORE else []):
        if not os.path.exists(path):
            sys.exit(f"{path} is missing: build with dotnet build -c Release (and bench/BareRaylib).")
    prefix = display_prefix()

    configs = []
    if options.only in (None, "bench"):
        configs += PAIRS
    if options.only in (None, "mission"):
        configs += [(name, "game", ["--scene", "2"] + args) for name, args in MISSION]
        if options.before:
            # An earlier build may not know --render-scale; its window's own multisampling was its anti-aliasing.
            configs += [("before: mission 4x", "before", ["--scene", "2", "--msaa", "4"]),
                        ("before: mission no AA", "before", ["--scene", "2", "--msaa", "0"])]
    times = {name: [] for name, _, _ in configs}
    cpu = {name: [] for name, _, _ in configs}
    starts = []
    print(f"load average at the start: {os.getloadavg()[0]:.2f} {os.getloadavg()[1]:.2f} {os.getloadavg()[2]:.2f}")
    for r in range(options.rounds):
        for name, program, args in configs:
            median, seconds = run(program, args, options.frames, prefix)
            times[name].append(median)
            cpu[name].append(seconds)
        if options.only in (None, "startup"):
            starts.append(startup(prefix))
        row = "  ".join(f"{times[name][-1]:.3f}" for name, _, _ in configs)
        print(f"round {r + 1}: {row}  (load {os.getloadavg()[0]:.2f})", flush=True)

    print(f"\nMedian frame time over {options.rounds} rounds of {options.frames} frames, each the run's own median:")
    for name, _, _ in configs:
        print(f"  {name:28} {fps(statistics.median(times[name]))}   runs: {' '.join(f'{t:.3f}' for t in times[name])}")
    # The rasteriser spreads a frame over every core, so on a shared machine the wall clock waits for other work;
    # the processor time the run itself used moves much less with the load.
    print("\nProcessor time of the whole run (start-up included), median seconds:")
    for name, _, _ in configs:
        print(f"  {name:28} {statistics.median(cpu[name]):7.2f} s   runs: {' '.join(f'{t:.2f}' for t in cpu[name])}")

    def ratio(a, b, figures=times):
        pairs = [x / y for x, y in zip(figures[a], figures[b])]
        return f"{statistics.median(pairs):.3f}  (rounds: {' '.join(f'{p:.3f}' for p in pairs)})"

    if "game bench 4x" in times:
        print("\nGame / bare loop, round by round (median):")
        print(f"  4x multisampling         {ratio('game bench 4x', 'bare bench 4x')}")
        print(f"  no multisampling         {ratio('game bench no AA', 'bare bench no AA')}")
        print("Game / bare loop, processor time of the whole run:")
        print(f"  4x multisampling         {ratio('game bench 4x', 'bare bench 4x', cpu)}")
        print(f"  no multisampling         {ratio('game bench no AA', 'bare bench no AA', cpu)}")
    if "mission 4x 100%" in times:
        print("\nMission at each setting / mission at 4x 100%, round by round (median):")
        for name, _ in MISSION[1:]:
            print(f"  {name:24} {ratio(name, 'mission 4x 100%')}")
    if "before: mission 4x" in times:
        print("\nThis build / the earlier one, round by round (median):")
        print(f"  mission 4x 100%          {ratio('mission 4x 100%', 'before: mission 4x')}")
        print(f"  mission no AA 100%       {ratio('mission no AA 100%', 'before: mission no AA')}")
        print(f"  first-run default        {ratio('mission first-run default', 'before: mission no AA')}  (against its no AA)")
    if starts:
        print(f"\nStart-up to the first main-menu frame (--scene 1 --frames 1, whole process): "
              f"median {statistics.median(starts):.2f} s (runs: {' '.join(f'{s:.2f}' for s in starts)})")
    print(f"load average at the end: {os.getloadavg()[0]:.2f}")


if __name__ == "__main__":
    main()
