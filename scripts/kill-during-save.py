#!/usr/bin/env python3
"""Kills the real game with SIGKILL at random moments while it saves, and checks what it leaves behind.

Each run plays the headless `run` in a player folder of its own worker, on the level after the stored one, with a
pointer script that wins it: the start rewrites the stored level, the first launch writes the first-run date, the
win stores the next level, and both analytics clients append their lines. A run is killed at a random moment of
its course, counted in frames from its trace (so the machine's load does not move it): at the start, anywhere, or
in the stretch where the level is won; some finish first. After every run the folder must hold:

  - a settings file that parses, and no unreadable one kept aside (the game would hide a torn file that way);
  - a stored level no lower than before the run (progress never goes backwards);
  - analytics files whose every line is a whole JSON object ending in a newline (no torn line).

Usage: scripts/kill-during-save.py [--runs 1000] [--jobs 8] [--seed 1] [--keep]
Not part of CI: it takes minutes and needs a Release build (built here when missing).
"""
import argparse
import json
import os
import random
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import time
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent
EXE = ROOT / "src/SketchSquad.Desktop/bin/Release/net10.0/sketchsquad"
# Layouts this script wins within FRAMES frames; later levels draw from them at random.
WON_LAYOUTS = ["levels/level01.json", "levels/level02.json", "levels/level04.json", "levels/level06.json"]
FRAMES = 2900
# The frames in which those layouts are won (2350 to 2832), with a margin.
WIN_FRAMES = (2320, 2880)
SCRIPT = {"strokes": [{"from": 35, "to": 95, "start": [0.55, 0.78], "end": [0.92, 0.78]},
                      {"from": 96, "to": 156, "start": [0.92, 0.86], "end": [0.55, 0.86]}]}
ANALYTICS = ["gameanalytics.jsonl", "devtodev.jsonl"]


def make_scene(folder: Path) -> Path:
    """The shipped scene on the won layouts, with the analytics object the game reports through."""
    content = ROOT / "content"
    scene = json.loads((content / "scene.json").read_text())
    scene["levels"] = [str(content / level) for level in WON_LAYOUTS]
    scene["objects"].append({"name": "Analytics", "components": [
        {"type": "AnalyticsManager"}, {"type": "DevToDevAnalyticsHandler"},
        {"type": "GameAnalyticsHandler"}, {"type": "RetentionAnalytics"}]})
    path = folder / "scene.json"
    path.write_text(json.dumps(scene))
    return path


def stored_level(profile: Path):
    """(level or None, fault or None) from the settings file."""
    settings = profile / "settings.json"
    aside = list(profile.glob("settings.json.unreadable-*"))
    if aside:
        return None, f"an unreadable settings file was kept aside: {aside[0].name}"
    if not settings.exists():
        return None, None
    try:
        data = json.loads(settings.read_bytes())
        level = data["ints"].get("CurrentLevel")
        if level is not None and not isinstance(level, int):
            return None, f"CurrentLevel is {level!r}"
        return level, None
    except (ValueError, KeyError, TypeError, AttributeError) as e:
        return None, f"settings.json does not parse: {e}"


def torn_lines(profile: Path) -> list:
    faults = []
    for name in ANALYTICS:
        path = profile / name
        if not path.exists():
            continue
        data = path.read_bytes()
        if data and not data.endswith(b"\n"):
            tail = data.rsplit(b"\n", 1)[-1]
            faults.append(f"{name}: the last line has no end: {tail[:80]!r}")
        for number, line in enumerate(data.split(b"\n")[:-1], 1):
            try:
                record = json.loads(line)
                if not isinstance(record, dict) or "time" not in record or "call" not in record:
                    raise ValueError("not a call")
            except ValueError:
                faults.append(f"{name}:{number}: {line[:80]!r}")
    return faults


class Tally:
    def __init__(self):
        self.lock = threading.Lock()
        self.runs = self.killed = self.finished = self.wins = self.killed_after_win = 0
        self.unparsable = self.backwards = self.torn = 0
        self.faults = []

    def fault(self, kind, text):
        with self.lock:
            setattr(self, kind, getattr(self, kind) + 1)
            if len(self.faults) < 20:
                self.faults.append(text)


def run_once(exe, scene, script, profile, level_number, frame=None, delay=0.0, timeout=600):
    """Runs one game; kills it once its trace shows `frame` frames and then `delay` more seconds have passed."""
    trace = profile.parent / (profile.name + ".trace")
    args = [str(exe), "run", "--scene", str(scene), "--level", str(level_number), "--input", str(script),
            "--frames", str(FRAMES), "--profile", str(profile), "--seed", "1", "--trace", str(trace)]
    # The last run's trace would count as this one's frames.
    trace.unlink(missing_ok=True)
    process = subprocess.Popen(args, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
    start = time.monotonic()
    killed = False
    if frame is not None:
        # Frames, not seconds: the machine's load changes how long a frame takes, not where the saves fall.
        seen, offset = 0, 0
        while seen < frame and process.poll() is None:
            time.sleep(0.003)
            try:
                with open(trace, "rb") as f:
                    f.seek(offset)
                    chunk = f.read()
            except FileNotFoundError:
                continue
            offset += len(chunk)
            seen += chunk.count(b"\n")
        try:
            process.wait(timeout=delay)
        except subprocess.TimeoutExpired:
            process.send_signal(signal.SIGKILL)
            killed = True
    process.wait(timeout=timeout)
    stderr = process.stderr.read().decode(errors="replace")
    process.stderr.close()
    return killed, process.returncode, time.monotonic() - start, stderr


def kill_moment(rng):
    """A frame and a delay after it: the start (the first saves), anywhere, or the stretch in which the levels are won."""
    kind = rng.random()
    if kind < 0.25:
        return 0, rng.uniform(0.0, 0.6)
    if kind < 0.5:
        # Past the last frame: the run finishes, and its win must be stored.
        return rng.randint(0, FRAMES + FRAMES // 10), rng.uniform(0.0, 0.02)
    return rng.randint(WIN_FRAMES[0], WIN_FRAMES[1]), rng.uniform(0.0, 0.02)


def worker(index, runs, exe, scene, script, work, tally, rng_seed):
    rng = random.Random(rng_seed)
    profile = work / f"profile{index}"
    before = 0
    for _ in range(runs):
        level_number = before + 1
        frame, delay = kill_moment(rng)
        killed, code, _, stderr = run_once(exe, scene, script, profile, level_number, frame, delay)
        after, fault = stored_level(profile)
        with tally.lock:
            tally.runs += 1
            if killed:
                tally.killed += 1
            else:
                tally.finished += 1
        if not killed and code != 0:
            tally.fault("unparsable", f"worker {index}: run exited {code}: {stderr.strip()[:300]}")
        if fault:
            tally.fault("unparsable", f"worker {index}: {fault}")
            shutil.rmtree(profile, ignore_errors=True)
            before = 0
            continue
        now = after if after is not None else before
        if now < before:
            tally.fault("backwards", f"worker {index}: stored level went from {before} to {now}")
        elif now > before:
            with tally.lock:
                tally.wins += 1
                if killed:
                    tally.killed_after_win += 1
        elif not killed:
            tally.fault("backwards", f"worker {index}: a finished run on level {level_number} stored no win")
        for line in torn_lines(profile):
            tally.fault("torn", f"worker {index}: {line}")
        before = max(before, now)


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    parser.add_argument("--runs", type=int, default=1000, help="runs in all (default 1000)")
    parser.add_argument("--jobs", type=int, default=min(8, os.cpu_count() or 1), help="runs at a time")
    parser.add_argument("--seed", type=int, default=1, help="seed of the kill moments")
    parser.add_argument("--keep", action="store_true", help="keep the work folder")
    o = parser.parse_args()
    if o.runs < 1 or o.jobs < 1:
        parser.error("--runs and --jobs count from 1")

    if not EXE.exists():
        subprocess.run(["dotnet", "build", str(ROOT / "SketchSquad.sln"), "-c", "Release"], check=True)
    work = Path(tempfile.mkdtemp(prefix="sketchsquad-kill-"))
    try:
        scene = make_scene(work)
        script = work / "script.json"
        script.write_text(json.dumps(SCRIPT))
        check = subprocess.run([str(EXE), "validate", str(scene)], capture_output=True, text=True)
        if check.returncode != 0:
            sys.exit(f"the scene does not validate: {check.stderr.strip()}")

        # One whole run per worker first: the script must win and the analytics must be written.
        results = {}
        threads = [threading.Thread(target=lambda j=j: results.__setitem__(j, run_once(EXE, scene, script, work / f"check{j}", 1)))
                   for j in range(o.jobs)]
        for t in threads: t.start()
        for t in threads: t.join()
        for j, (_, code, _, stderr) in results.items():
            level, fault = stored_level(work / f"check{j}")
            if code != 0 or fault or level != 1 or torn_lines(work / f"check{j}") or not (work / f"check{j}" / ANALYTICS[0]).exists():
                sys.exit(f"a whole run did not win level 1 with its analytics written: {fault or stderr.strip() or level}")
        whole = max(length for _, _, length, _ in results.values())

        tally = Tally()
        started = time.monotonic()
        threads = []
        for j in range(o.jobs):
            share = o.runs // o.jobs + (1 if j < o.runs % o.jobs else 0)
            threads.append(threading.Thread(target=worker, args=(j, share, EXE, scene, script, work, tally, o.seed * 1000 + j)))
        for t in threads: t.start()
        for t in threads: t.join()

        print(f"{tally.runs} runs in {time.monotonic() - started:.0f} s, {o.jobs} at a time; a whole run took up to {whole:.2f} s")
        print(f"killed {tally.killed} (of them {tally.killed_after_win} after the win was stored), finished {tally.finished}; "
              f"wins stored {tally.wins}")
        print(f"unparsable settings {tally.unparsable}, progress lost {tally.backwards}, torn analytics lines {tally.torn}")
        for fault in tally.faults:
            print("  " + fault)
        sys.exit(1 if tally.unparsable or tally.backwards or tally.torn else 0)
    finally:
        if o.keep:
            print(f"work folder kept: {work}")
        else:
            shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
