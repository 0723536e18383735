'use strict';
// Starts a server of this folder as a child process for the fuzz and load runs, and reads its
// resident memory.

const { spawn } = require('child_process');
const crypto = require('crypto');
const http = require('http');
const fs = require('fs');
const path = require('path');

const SERVER = path.join(__dirname, '..', 'server.js');

// Resolves with { child, port, stderr } once "READY <port>" is printed.
function startServer(args, timeoutMs = 30000) {
  return new Promise((resolve, reject) => {
    // The node server alone unless the run asks for its referee (VARNOCE_REFEREE=1).
    const env = { VARNOCE_REFEREE: '0', ...process.env };
    const child = spawn(process.execPath, [SERVER, '--port', '0', ...args], { stdio: ['pipe', 'pipe', 'pipe'], env });
    // A player's server outlives the end of its input: it must not outlive this run.
    process.on('exit', () => {
      if (child.exitCode === null) child.kill('SIGKILL');
    });
    const out = { child, port: 0, stdoutLines: 0, stdoutHead: [], stderr: [] };
    let buffered = '';
    const timer = setTimeout(() => reject(new Error('the server did not print READY')), timeoutMs);
    child.stdout.on('data', (d) => {
      buffered += d.toString();
      let i;
      while ((i = buffered.indexOf('\n')) >= 0) {
        const line = buffered.slice(0, i);
        buffered = buffered.slice(i + 1);
        out.stdoutLines++;
        if (out.stdoutHead.length < 40) out.stdoutHead.push(line);
        const m = /^READY (\d+)$/.exec(line);
        if (m && !out.port) {
          out.port = Number(m[1]);
          clearTimeout(timer);
          resolve(out);
        }
      }
    });
    child.stderr.on('data', (d) => out.stderr.push(...d.toString().split('\n').filter((l) => l.length)));
    child.on('exit', (code) => {
      out.exitCode = code;
      clearTimeout(timer);
      reject(new Error(`the server ended with ${code} before READY: ${out.stderr.join(' | ')}`));
    });
  });
}

function rssKb(pid) {
  try {
    const m = /VmRSS:\s+(\d+) kB/.exec(fs.readFileSync(`/proc/${pid}/status`, 'utf8'));
    return m ? Number(m[1]) : null;
  } catch {
    return null;
  }
}

// Sends SIGTERM and resolves with the exit code (null when it had to be killed).
function stopServer(server, timeoutMs = 15000) {
  return new Promise((resolve) => {
    if (server.child.exitCode !== null) {
      resolve(server.child.exitCode);
      return;
    }
    const timer = setTimeout(() => {
      server.child.kill('SIGKILL');
      resolve(null);
    }, timeoutMs);
    server.child.removeAllListeners('exit');
    server.child.on('exit', (code) => {
      clearTimeout(timer);
      resolve(code);
    });
    server.child.kill('SIGTERM');
  });
}

function argValue(argv, name, fallback) {
  const i = argv.indexOf(name);
  return i >= 0 && i + 1 < argv.length ? argv[i + 1] : fallback;
}

function request(port, method, path, form) {
  return new Promise((resolve, reject) => {
    const body = form ? new URLSearchParams(form).toString() : '';
    const req = http.request({ agent: false, host: '127.0.0.1', port, path: `/api/${path}`, method, headers: { 'Content-Type': 'application/x-www-form-urlencoded', 'Content-Length': Buffer.byteLength(body) } }, (res) => {
      const chunks = [];
      res.on('data', (c) => chunks.push(c));
      res.on('end', () => resolve({ status: res.statusCode, body: Buffer.concat(chunks).toString('utf8') }));
    });
    req.on('error', reject);
    req.end(body);
  });
}

// A nickname the game's rule takes, one per number below 1296: two base-36 digits, each after
// its own letter, so no three characters in a row are equal.
function nicknameFor(n) {
  if (!Number.isInteger(n) || n < 0 || n >= 36 * 36) throw new Error(`no nickname for ${n}`);
  const d = n.toString(36).padStart(2, '0');
  return `p${d[0]}q${d[1]}`;
}

// Registers an account and logs it in over HTTP from this machine and that device, as the game
// does before it connects its socket (the server binds a socket only after such a login).
// Resolves with the player id.
async function logIn(port, n, deviceId) {
  const nickname = nicknameFor(n);
  const digest = crypto.createHash('md5').update(`password-${n}`, 'utf8').digest('hex');
  await request(port, 'GET', `users/UserRegisterFromEmail/${encodeURIComponent(`${nickname}@example.com`)}/${digest}/${nickname}/`);
  const login = await request(port, 'POST', 'users/passwordLogin', { nicknameOrEmail: nickname, password: digest, deviceId, deviceModel: 'tool', deviceType: 'Desktop', deviceName: 'tool' });
  if (login.status !== 200) throw new Error(`login of ${nickname} answered ${login.status}`);
  return JSON.parse(login.body)[0].PlayerId;
}

module.exports = { startServer, stopServer, rssKb, argValue, logIn };
