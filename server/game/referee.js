'use strict';
// The referee beside the back end (`referee/`, a .NET program over the game's own rules): each
// move the room's own checks took is sent with the room's values before it, one JSON line on the
// referee's standard input, and answered with one line, {"id", "ok", "reason"}. It holds no room
// of its own, so a referee that ends is started again and the moves waiting are sent again;
// nothing is taken unjudged. Started only with --referee.

const { spawn } = require('child_process');
const fs = require('fs');
const path = require('path');
const readline = require('readline');

const DIR = path.join(__dirname, '..', 'referee');
const DLL = path.join(DIR, 'bin', 'Release', 'net10.0', 'linux-x64', 'Varnoce.Referee.dll');
const RESTART_MS = 200;

let child = null;
let ready = false;
let nextId = 1;
let enabled = false;
let restarts = 0;
const waiting = new Map(); // id -> { line, done }

function start() {
  ready = false;
  const proc = spawn('dotnet', [DLL], { stdio: ['pipe', 'pipe', 'inherit'] });
  child = proc;
  const lines = readline.createInterface({ input: proc.stdout });
  lines.on('line', (line) => {
    let answer;
    try {
      answer = JSON.parse(line);
    } catch {
      return;
    }
    if (answer.ready) {
      ready = true;
      // What the last referee left unanswered goes to this one, in its order.
      for (const w of waiting.values()) proc.stdin.write(w.line);
      return;
    }
    const w = waiting.get(answer.id);
    if (!w) return;
    waiting.delete(answer.id);
    // A move that ends the game comes back with the result the referee computed.
    const result = answer.ok === true && answer.result && typeof answer.result === 'object' ? answer.result : null;
    w.done(answer.ok === true ? null : String(answer.reason || 'refused'), result);
  });
  proc.stdin.on('error', () => {});
  // A process that could not start ends as one that ran.
  proc.on('error', () => proc.emit('exit'));
  proc.on('exit', () => {
    if (child !== proc) return;
    child = null;
    ready = false;
    if (!enabled) return;
    restarts += 1;
    console.log('referee ended; starting it again');
    setTimeout(() => {
      if (enabled && !child) start();
    }, RESTART_MS).unref();
  });
}

module.exports = {
  // Starts the referee; false when it is not built (`dotnet build server/referee -c Release`).
  enable() {
    if (!fs.existsSync(DLL)) return false;
    enabled = true;
    start();
    return true;
  },

  get on() {
    return enabled;
  },

  // Asks whether the move may stand: done(null, result) or done(reason), once, in the order asked;
  // result is the game's result ({WonTeamId, team1Score, team2Score}) when the move ends the game.
  judge(props, delta, done) {
    const id = nextId++;
    const line = `${JSON.stringify({ id, props, delta })}\n`;
    waiting.set(id, { line, done });
    if (child && ready) child.stdin.write(line);
  },

  // The tests' look at the referee: its process id and how often it was started again.
  status() {
    return { on: enabled, pid: child ? child.pid : null, ready, restarts, waiting: waiting.size };
  },

  // Ends the running process, as a crash would (a test's control): the supervisor starts another.
  kill() {
    if (child) child.kill('SIGKILL');
  },

  stop() {
    enabled = false;
    if (child) child.kill();
    child = null;
  },
};
